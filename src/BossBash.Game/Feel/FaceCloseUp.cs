using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.UI;

namespace BossBash.Game.Feel;

/// <summary>
/// A short close-up of the boss's face in a framed inset: on the killing blow, and when his face takes on an
/// expression the player has not had a close look at yet. A second camera that draws only the boss films his
/// head from in front; the play camera and the aim are left alone. A cool-down keeps it from firing often (the
/// knockout may cut in), and the inset goes where it covers none of the interface it is told to avoid (the HUD
/// strip, the weapon bar, the speech bubble), in a corner column right or left below them; with no room, or
/// while any other window shows, it stays hidden.
/// </summary>
public sealed class FaceCloseUp : Behaviour
{
    public static FaceCloseUp? Instance { get => LoopSingleton.Get<FaceCloseUp>(); set => LoopSingleton.Set(value); }

    public BossPawn? pawn;
    public Transform? head;

    /// <summary>His bones: a lens an arm or leg would block moves round the face to a clear side.</summary>
    public Rigidbody[] bones = Array.Empty<Rigidbody>();

    /// <summary>The camera that films the face into the inset's texture.</summary>
    public Camera? lens;

    /// <summary>The inset on a canvas (anchored at the canvas's top left), and its fade.</summary>
    public RectTransform? frame;
    public CanvasGroup? group;

    /// <summary>Interface the inset must not cover.</summary>
    public RectTransform[] avoid = Array.Empty<RectTransform>();

    /// <summary>His face's expression as a small number; a change to one not yet shown up close calls for a close-up.</summary>
    public Func<int>? expression;

    /// <summary>The expression a dead boss wears; the knockout's own close-up covers it.</summary>
    public int deadExpression = -1;

    /// <summary>Real seconds a close-up lasts, and the least time from the start of one to the start of the next.</summary>
    public float seconds = 1.5f;
    public float cooldown = 9f;

    /// <summary>Metres from his face to the lens.</summary>
    public float distance = 0.8f;

    /// <summary>Share of the screen's height the inset takes, at most; and of its width.</summary>
    public float heightShare = 0.3f;
    public float widthShare = 0.24f;

    private const float Fade = 0.15f;

    // Where the lens may stand, in the head's frame as seen from the face: in front, to either side, above.
    private static readonly Quaternion[] Sides =
    {
        Quaternion.Identity,
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f),
    };

    private readonly List<Rect> _blocked = new();
    private readonly List<RaycastHit> _hits = new();
    private int _side;
    private float _sideClock;
    private float _left;
    private float _sinceStart = float.MaxValue;
    private int _lastExpression = int.MinValue;
    private int _closeSeen;
    private bool _wasDead;

    /// <summary>A close-up is running (shown, or waiting out a window that covers it).</summary>
    public bool Running => _left > 0f;

    /// <summary>The inset is on screen this frame.</summary>
    public bool Visible { get; private set; }

    /// <summary>Close-ups started since the level began.</summary>
    public int Started { get; private set; }

    /// <summary>Where the inset stands on screen, in pixels, while <see cref="Visible"/>.</summary>
    public Rect ScreenRect { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Starts a close-up: the knockout's always (once per death), another only when none ran within the cool-down.
    /// False when refused.
    /// </summary>
    public bool Request(bool knockout)
    {
        if (!knockout && (Running || _sinceStart < cooldown))
        {
            return false;
        }
        _left = seconds;
        _sinceStart = 0f;
        Started++;
        return true;
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        // The replay freezes the world but is part of the knockout's moment: its close-up runs on through it.
        if (!TimeScaleArbiter.Halted || KnockoutReplay.Showing)
        {
            _sinceStart += dt;
            Watch();
            _left = MathF.Max(0f, _left - dt);
        }
        if (!Running || !Allowed() || head is not { SceneObject.IsDestroyed: false } || frame is null || !Place())
        {
            Hide();
            return;
        }
        Visible = true;
        if (group is not null)
        {
            var shown = seconds - _left;
            group.Alpha = MathF.Min(1f, MathF.Min(shown, _left) / Fade);
        }
        Film();
    }

    private void Watch()
    {
        var dead = pawn is { IsDestroyed: false } && pawn.currentState == BOSS_STATE.DEATH;
        if (dead && !_wasDead)
        {
            Request(knockout: true);
        }
        _wasDead = dead;
        if (expression is null)
        {
            return;
        }
        var now = expression();
        if (now == _lastExpression)
        {
            return;
        }
        var first = _lastExpression == int.MinValue;
        _lastExpression = now;
        // The face he starts with is no news; each later one is, until it has been seen up close.
        var bit = 1 << Math.Clamp(now, 0, 30);
        if (first)
        {
            _closeSeen |= bit;
            return;
        }
        if (now != deadExpression && (_closeSeen & bit) == 0 && !dead && Request(knockout: false))
        {
            _closeSeen |= bit;
        }
    }

    // Over the play view only: not under another window, the pause menu or an advertisement.
    private static bool Allowed()
    {
        if (PauseMenu.IsPaused || TimeScaleArbiter.Halted && !KnockoutReplay.Showing)
        {
            return false;
        }
        return GUIManager.Instance is not { IsDestroyed: false } gui || gui.CurrentWindowId == GUIManager.GameId;
    }

    private bool Place()
    {
        _blocked.Clear();
        foreach (var r in avoid)
        {
            if (r is { IsDestroyed: false } && r.SceneObject.ActiveInHierarchy)
            {
                _blocked.Add(r.GetScreenRect());
            }
        }
        if (!Layout(Screen.Width, Screen.Height, heightShare, widthShare, _blocked, out var rect))
        {
            return false;
        }
        ScreenRect = rect;
        var canvas = frame!.SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        frame.AnchoredPosition = new Vector2(rect.X, rect.Y) / scale;
        frame.SizeDelta = new Vector2(rect.Width, rect.Height) / scale;
        return true;
    }

    /// <summary>
    /// The inset's square on a screen of this size: in the right column, else the left, as high as it goes without
    /// touching any blocked rectangle, a margin from every edge. False when neither column has room.
    /// </summary>
    public static bool Layout(float width, float height, float heightShare, float widthShare, IReadOnlyList<Rect> blocked, out Rect rect)
    {
        var side = MathF.Floor(MathF.Min(height * heightShare, width * widthShare));
        var margin = MathF.Round(MathF.Max(8f, height * 0.025f));
        rect = default;
        if (side < 32f)
        {
            return false;
        }
        for (var column = 0; column < 2; column++)
        {
            var x = column == 0 ? width - margin - side : margin;
            var y = margin;
            // Slide down past whatever it would cover until it is clear or runs out of screen.
            for (var guard = 0; guard <= blocked.Count && y + side <= height - margin; guard++)
            {
                var hit = false;
                for (var i = 0; i < blocked.Count; i++)
                {
                    var b = blocked[i];
                    if (x < b.Right + margin && x + side + margin > b.Left && y < b.Bottom + margin && y + side + margin > b.Top)
                    {
                        y = MathF.Max(y, b.Bottom + margin);
                        hit = true;
                    }
                }
                if (!hit)
                {
                    rect = new Rect(x, y, side, side);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Stands the lens before his face, looking at it (the face looks along the head's forward axis); every few
    /// frames it checks that no limb of his is in the way and, if one is, takes the first clear side.
    /// </summary>
    private void Film()
    {
        if (lens is null || lens.IsDestroyed)
        {
            return;
        }
        var h = head!;
        var centre = h.Position + Vector3.Transform(new Vector3(0f, 0.02f, 0.05f), h.Rotation);
        _sideClock -= Time.UnscaledDeltaTime;
        if (_sideClock <= 0f || !lens.Enabled)
        {
            _sideClock = 0.25f;
            if (Blocked(centre, Eye(h, centre, _side)))
            {
                for (var i = 0; i < Sides.Length; i++)
                {
                    if (!Blocked(centre, Eye(h, centre, i)))
                    {
                        _side = i;
                        break;
                    }
                }
            }
        }
        var eye = Eye(h, centre, _side);
        lens.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(centre - eye, h.Up));
        lens.Enabled = true;
    }

    private Vector3 Eye(Transform h, Vector3 centre, int side)
    {
        var local = Vector3.Transform(new Vector3(0f, 0.1f, 1f), Sides[side]);
        return centre + Vector3.Transform(Vector3.Normalize(local), h.Rotation) * distance;
    }

    // One of his own bones other than the head between the lens and the face.
    private bool Blocked(Vector3 face, Vector3 eye)
    {
        if (bones.Length == 0)
        {
            return false;
        }
        _hits.Clear();
        PhysicsWorld.Current?.RaycastBetween(eye, face, _hits, stopShort: 0.05f);
        foreach (var hit in _hits)
        {
            if (hit.Rigidbody is { } body && body.Transform != head && Array.IndexOf(bones, body) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    private void Hide()
    {
        Visible = false;
        if (group is not null)
        {
            group.Alpha = 0f;
        }
        if (lens is not null && !lens.IsDestroyed)
        {
            lens.Enabled = false;
        }
    }
}
