/*
 * Fills the result window's labels when the boss-stop notification arrives, and after that runs on
 * timers advanced in the late update. Each late update first handles the tap guard, then watches
 * for the bonus, then animates, so a bonus noticed in a frame starts moving in that same frame. A
 * tap on the bonus button only notes the current earnings and starts the watch; the payment is
 * recognised by its effect on BossGame.moneyEearn. The watch ends in a celebration, a "No reward"
 * note or silence.
 */
using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Game.Feel;

/// <summary>
/// What the result window adds to the rules' labels: the match's throws, hits, biggest hit and time; the cash
/// display under the window stops at the end; a granted ten-fold bonus sends coins into the total, a skipped
/// video says "No reward"; and for half a second after the window appears its buttons ignore taps.
/// </summary>
public sealed class ResultExtras : Behaviour
{
    public const string NoReward = "No reward";
    public const string BonusGranted = "x10 BONUS!";

    public GameWindow? window;
    public CanvasGroup? group;
    public Text? throws;
    public Text? hits;
    public Text? biggestHit;
    public Text? time;
    public Text? bonusNote;
    public Text? money;
    public Button? money10x;
    public RectTransform[] coins = Array.Empty<RectTransform>();
    public RectTransform? coinFrom;
    public RectTransform? coinTo;
    public CashManager? cash;
    public CashUI? cashUI;

    /// <summary>Real seconds after the window appears during which its buttons ignore taps.</summary>
    public float tapGuard = 0.5f;

    private bool _wasCurrent;
    /// <summary>
    /// Counts down in real seconds; zero or less means the guard is over.
    /// </summary>
    private float _guardLeft;
    private bool _awaitingBonus;
    private bool _sawAd;
    private float _afterAd;
    private float _waited;
    private int _earnBefore;
    /// <summary>
    /// Seconds since the animation began, for the coins here and the note below; negative means
    /// idle.
    /// </summary>
    private float _celebrate = -1f;
    private float _note = -1f;

    public bool Guarding => _guardLeft > 0f;

    protected override void OnCreate()
    {
        money10x?.OnClick.AddListener(OnBonusClick);
        for (var i = 0; i < coins.Length; i++)
        {
            coins[i].SceneObject.SetActive(false);
        }
        if (bonusNote is not null)
        {
            bonusNote.Opacity = 0f;
        }
    }

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

    /// <summary>
    /// The notification finds this method by the name given in OnStart, so the two must be renamed
    /// together.
    /// </summary>
    public void OnBossStop()
    {
        // The cash display under the window keeps the total the match ended with.
        if (cash is not null)
        {
            cash.ui = null;
        }
        if (cashUI is not null)
        {
            cashUI.Enabled = false;
        }
        var stats = MatchStats.Instance;
        if (stats is null || stats.IsDestroyed)
        {
            return;
        }
        // The stop reaches the match counters before they are read, so the labels show the figures
        // as they stand after it.
        stats.OnBossStop();
        Set(throws, stats.Throws.ToString(CultureInfo.InvariantCulture));
        Set(hits, stats.hits.ToString(CultureInfo.InvariantCulture));
        Set(biggestHit, MathF.Round(stats.biggestHit).ToString("0", CultureInfo.InvariantCulture));
        // Rounding comes before the split into minutes and seconds, so the seconds part never
        // reads 60: 119.6 becomes 120 and shows as 2:00.
        var seconds = (int)MathF.Round(stats.Seconds);
        Set(time, (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    public void OnBonusClick()
    {
        _awaitingBonus = true;
        _sawAd = false;
        _afterAd = 0f;
        _waited = 0f;
        _earnBefore = BossGame.moneyEearn;
    }

    protected override void OnLateUpdate()
    {
        // Unscaled time keeps the guard and animations at real speed while the game is slowed.
        var dt = Time.UnscaledDeltaTime;
        Guard(dt);
        WatchBonus(dt);
        Animate(dt);
    }

    /// <summary>
    /// Restarts the guard only on the frame the window becomes current. Interactable is written
    /// only while the countdown runs, so afterwards other code may set it freely.
    /// </summary>
    private void Guard(float dt)
    {
        var gui = GUIManager.Instance;
        var current = window is not null && gui is { IsDestroyed: false } && gui.currentwindowMenu == window;
        if (current && !_wasCurrent)
        {
            _guardLeft = tapGuard;
        }
        _wasCurrent = current;
        if (group is null || _guardLeft <= 0f)
        {
            return;
        }
        _guardLeft -= dt;
        group.Interactable = _guardLeft <= 0f && current;
    }

    private void WatchBonus(float dt)
    {
        if (!_awaitingBonus)
        {
            return;
        }
        var earn = BossGame.moneyEearn;
        // The inequality keeps zero earnings from passing as ten times zero. The product is taken
        // in long because ten times a large int can overflow. From 250, a rise to 2500 counts and
        // a rise to 300 does not.
        if (earn != _earnBefore && (long)earn >= 10L * _earnBefore)
        {
            _awaitingBonus = false;
            Celebrate();
            return;
        }
        // Tested after the earnings, so a reward paid while the video is still up is celebrated at
        // once.
        if (AdNetwork.IsShowing)
        {
            _sawAd = true;
            return;
        }
        if (_sawAd)
        {
            // The reward arrives with the ad's closing callbacks; give them a moment.
            _afterAd += dt;
            if (_afterAd > 0.3f)
            {
                _awaitingBonus = false;
                ShowNote(NoReward, new Color(1f, 0.55f, 0.5f, 1f));
            }
            return;
        }
        _waited += dt;
        if (_waited > 1f)
        {
            // No video came: nothing was offered, so nothing is said.
            _awaitingBonus = false;
        }
    }

    private void Celebrate()
    {
        ShowNote(BonusGranted, new Color(1f, 0.84f, 0.25f, 1f));
        _celebrate = 0f;
        for (var i = 0; i < coins.Length; i++)
        {
            coins[i].SceneObject.SetActive(true);
            // Zero scale hides a coin until its own staggered start, when Animate first places it.
            coins[i].LocalScale = 0f;
        }
    }

    private void ShowNote(string text, Color color)
    {
        if (bonusNote is null)
        {
            return;
        }
        bonusNote.Value = text;
        bonusNote.Color = color;
        bonusNote.Opacity = 1f;
        _note = 0f;
    }

    private void Animate(float dt)
    {
        if (_note >= 0f && bonusNote?.RectTransform is { } noteRect)
        {
            _note += dt;
            // Grows from 0.6 to 1.15 in the first 0.25 s, then settles to 1 over the next 0.2 s;
            // at 0.35 s the scale is 1.075.
            var pop = _note < 0.25f ? 0.6f + 0.55f * (_note / 0.25f) : 1.15f - 0.15f * MathF.Min(1f, (_note - 0.25f) / 0.2f);
            noteRect.LocalScale = pop;
            if (_note > 3.5f)
            {
                bonusNote.Opacity = MathF.Max(0f, 1f - (_note - 3.5f) / 0.5f);
            }
        }
        if (_celebrate < 0f || coinFrom is null || coinTo is null)
        {
            return;
        }
        _celebrate += dt;
        var from = Centre(coinFrom);
        var to = Centre(coinTo);
        var busy = false;
        for (var i = 0; i < coins.Length; i++)
        {
            // Flight progress from 0 to 1: coins leave 0.08 s apart and fly for 0.7 s, so coin 5
            // leaves at 0.4 s and lands at 1.1 s.
            var t = (_celebrate - i * 0.08f) / 0.7f;
            var c = coins[i];
            if (t <= 0f)
            {
                busy = true;
                continue;
            }
            if (t >= 1f)
            {
                c.SceneObject.SetActive(false);
                continue;
            }
            busy = true;
            // Each coin arcs up and over into the total.
            var p = Vector2.Lerp(from, to, t * t * (3f - 2f * t));
            // The sine is zero at both ends, so the arc never shifts the start or the landing.
            // Mid-flight the height offset is 140 to 194 and the sideways one -60 to 60, depending
            // on the index.
            p.Y -= MathF.Sin(t * MathF.PI) * (140f + 18f * (i % 4));
            p.X += MathF.Sin(t * MathF.PI) * ((i % 5) - 2) * 30f;
            c.AnchoredPosition = p;
            c.LocalScale = t < 0.15f ? t / 0.15f : 1f;
        }
        if (money?.RectTransform is { } moneyRect)
        {
            // Once no coin is waiting or flying the scale returns to exactly 1, before the
            // animation goes idle below.
            var bump = _celebrate > 0.5f && busy ? 1f + 0.08f * MathF.Abs(MathF.Sin(_celebrate * 18f)) : 1f;
            moneyRect.LocalScale = bump;
        }
        if (!busy)
        {
            _celebrate = -1f;
        }
    }

    // Coins fly in the card's space: both ends are children of it, anchored at its top centre.
    private static Vector2 Centre(RectTransform r) => r.AnchoredPosition;

    private static void Set(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
