using System.Numerics;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.UI;
using BossBash.Game.Weapons;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.UI;

/// <summary>
/// The boss's speech bubble: drawn comic bubbles for three moods (angry, pleading, mocking), the
/// <see cref="DialogueManager"/> that pops them, the follower that keeps the bubble over the boss's head, and the
/// scene events that make him talk. Lives in the game window, so it leaves with it.
/// </summary>
public static class SpeechBubbles
{
    public static readonly Vector2 Size = new(440f, 280f);

    // Entry 0 is the line of the first throw.
    public const int FirstThrow = 0;
    public static readonly int[] HardHit = { 1, 2, 3, 4 };
    public const int GettingUp = 5;
    public const int LowHealth = 6;
    public const int Fall = 7;

    public static DialogueManager Build(Transform gameWindow, BossPawn pawn, WeaponShooter? shooter)
    {
        var holder = Widgets.Node("SpeechBubble", gameWindow, Widgets.TopLeft, new Vector2(-2000f, -2000f), Size);
        // The pivot is the tail's tip: scaling grows the bubble out of the boss's mouth.
        holder.Pivot = new Vector2(0.12f, 0.98f);
        var picture = Widgets.Image(holder, Color.White, 0f);
        var box = Widgets.Node("Words", holder.Transform);
        box.AnchorMin = new Vector2(0.1f, 0.1f);
        box.AnchorMax = new Vector2(0.9f, 0.68f);
        box.SizeDelta = Vector2.Zero;
        var words = Widgets.Label("Line", box.Transform, "", 48f, Theme.Ink, TextAlignment.Center, outline: false);
        words.WordWrap = true;
        var view = holder.SceneObject.AddComponent(new SpeechBubble { picture = picture, caption = words });

        var angry = Picture("Angry", Mood.Angry);
        var pleading = Picture("Pleading", Mood.Pleading);
        var mocking = Picture("Mocking", Mood.Mocking);
        var red = Color.FromHex(0x8A1010);
        var navy = Color.FromHex(0x1B2C6B);
        var purple = Color.FromHex(0x4A1F8C);
        var manager = holder.SceneObject.AddComponent(new DialogueManager
        {
            dialogue = holder,
            sprite = view,
            time = 2.2f,
            dialogues = new[]
            {
                new SpeechSprite("first-throw", mocking, "IS THAT ALL YOU'VE GOT?", purple),
                new SpeechSprite("hurt", angry, "HEY! THAT HURT!", red),
                new SpeechSprite("fired", angry, "YOU'RE FIRED!", red),
                new SpeechSprite("face", pleading, "PLEASE, NOT THE FACE!", navy),
                new SpeechSprite("raise", pleading, "I'LL GIVE YOU A RAISE!", navy),
                new SpeechSprite("up-again", mocking, "HA! STILL STANDING!", purple),
                new SpeechSprite("sorry", pleading, "OKAY, OKAY... I'M SORRY!", navy),
                new SpeechSprite("fall", angry, "WHOAAAA!", red),
            },
        });
        holder.SceneObject.AddComponent(new BubbleFollow { pawn = pawn, bubble = holder });
        var cues = new SceneObject("SpeechCues");
        cues.AddComponent(new SpeechCues { dialogue = manager, pawn = pawn, shooter = shooter });
        return manager;
    }

    private enum Mood
    {
        Angry,
        Pleading,
        Mocking,
    }

    /// <summary>A bubble drawn as a picture: an outlined round or spiky body with a tail at the lower left.</summary>
    private static Texture2D Picture(string name, Mood mood)
    {
        const int w = 376;
        const int h = 240;
        var fill = mood switch
        {
            Mood.Angry => Color.FromHex(0xFFD23F),
            Mood.Pleading => Color.FromHex(0xDCEBFF),
            _ => Color.White,
        };
        var rim = mood == Mood.Angry ? Color.FromHex(0xFF8A2A) : Color.FromHex(0xB9C6E8);
        var ink = Theme.Ink;
        return TextureFactory.Cached("Speech" + name, w, h, (u, v) =>
        {
            // Work in pixels so the outline has the same width everywhere.
            var p = new Vector2(u * w, v * h);
            var d = Body(p, mood, w, h);
            d = MathF.Min(d, Tail(p, w, h));
            const float outline = 7f;
            if (d > 1f)
            {
                return new Color(0f, 0f, 0f, 0f);
            }
            var edge = MathUtil.Clamp01(0.5f - d);
            // Inside: fill, a rim of lighter colour near the outline, a soft highlight at the upper left.
            var inner = MathUtil.Clamp01((-d - outline) * 0.6f);
            var rimBlend = MathUtil.Clamp01(1f - (-d - outline) / 14f);
            var body = Color.Lerp(fill, rim, rimBlend * 0.55f);
            var hx = (p.X - w * 0.32f) / (w * 0.22f);
            var hy = (p.Y - h * 0.2f) / (h * 0.1f);
            var shine = MathUtil.Clamp01(1f - (hx * hx + hy * hy)) * 0.5f;
            body = Color.Lerp(body, Color.White, shine);
            var c = Color.Lerp(ink, body, inner);
            return c.WithAlpha(edge);
        }, repeat: false);
    }

    // Signed distance in pixels (negative inside) of the bubble's body.
    private static float Body(Vector2 p, Mood mood, float w, float h)
    {
        var centre = new Vector2(w * 0.5f, h * 0.42f);
        var radius = new Vector2(w * 0.47f, h * 0.38f);
        var q = (p - centre) / radius;
        var r = q.Length();
        if (mood == Mood.Angry)
        {
            // Spikes: the edge moves in and out around the ellipse.
            var a = MathF.Atan2(q.Y, q.X);
            var spikes = MathF.Abs(MathF.IEEERemainder(a * 14f / (2f * MathF.PI), 1f)) * 2f;
            r *= 1f + 0.2f * spikes - 0.12f;
        }
        else if (mood == Mood.Pleading)
        {
            var a = MathF.Atan2(q.Y, q.X);
            r *= 1f + 0.03f * MathF.Sin(a * 9f);
        }
        return (r - 1f) * MathF.Min(radius.X, radius.Y);
    }

    // Signed distance in pixels of the tail: a triangle from the body down to the lower left.
    private static float Tail(Vector2 p, float w, float h)
    {
        var a = new Vector2(w * 0.2f, h * 0.62f);
        var b = new Vector2(w * 0.38f, h * 0.7f);
        var c = new Vector2(w * 0.1f, h * 0.98f);
        return Triangle(p, a, b, c);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        var inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0f;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Keeps the bubble's tail at the boss's head, inside the screen and clear of the HUD strip.</summary>
    private sealed class BubbleFollow : Behaviour
    {
        public BossPawn? pawn;
        public RectTransform? bubble;

        private Canvas? _canvas;

        protected override void OnLateUpdate()
        {
            if (pawn is not { IsDestroyed: false } || bubble is null || Camera.Main is not { } camera)
            {
                return;
            }
            var canvas = _canvas ??= bubble.SceneObject.GetComponentInParent<Canvas>();
            if (canvas is null)
            {
                return;
            }
            var head = (pawn.pelvis?.Position ?? pawn.Transform.Position) + new Vector3(0f, 0.95f, 0f);
            var s = camera.WorldToScreenPoint(head);
            if (s.Z <= 0f)
            {
                return;
            }
            var size = canvas.Size;
            var point = canvas.ScreenToCanvas(new Vector2(s.X, s.Y)) + new Vector2(40f, -50f);
            // Keep the whole bubble on screen: the pivot sits at its lower left.
            var left = Size.X * bubble.Pivot.X;
            var right = Size.X * (1f - bubble.Pivot.X);
            var up = Size.Y * bubble.Pivot.Y;
            var y = Math.Clamp(point.Y, Theme.HudHeight + 10f + up, MathF.Max(Theme.HudHeight + 10f + up, size.Y - 200f));
            // No room above the head (a short, wide window): the bubble moves beside it instead of over it.
            var pushedDown = y - point.Y;
            if (pushedDown > 30f)
            {
                point.X += MathF.Min(pushedDown, 150f);
            }
            var x = Math.Clamp(point.X, 24f + left, MathF.Max(24f + left, size.X - 24f - right));
            bubble.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>The boss's lines at the moments <see cref="SpeechRules"/> picks, read from the boss and his balance.</summary>
    private sealed class SpeechCues : Behaviour
    {
        public DialogueManager? dialogue;
        public BossPawn? pawn;
        public WeaponShooter? shooter;

        private readonly SpeechRules _rules = new();
        private BalanceBehaviour? _balance;
        private int _nextHit;

        protected override void OnStart()
        {
            NotificationsManager.Instance.AddListener(this, "OnHit");
            _balance = pawn?.SceneObject.GetComponent<BalanceBehaviour>() ?? pawn?.SceneObject.GetComponentInChildren<BalanceBehaviour>();
            if (dialogue is not null)
            {
                dialogue.Ended += _rules.Ended;
            }
        }

        protected override void OnDestroyed()
        {
            if (dialogue is not null)
            {
                dialogue.Ended -= _rules.Ended;
            }
        }

        protected override void OnUpdate()
        {
            if (dialogue is null || pawn is not { IsDestroyed: false })
            {
                return;
            }
            var cue = _rules.Step(Facts(), out var endShown);
            if (endShown)
            {
                dialogue.Hide();
            }
            Say(cue);
        }

        public void OnHit(CollisionBroadcaster hit)
        {
            if (dialogue is not null && pawn is { IsDestroyed: false } && !dialogue.bProcces)
            {
                Say(_rules.Hit(hit.speed, Facts()));
            }
        }

        private SpeechFacts Facts() => new(
            pawn!.currentState == BOSS_STATE.DEATH,
            _balance is null || _balance.IsBalanced,
            pawn.falled,
            pawn.health,
            pawn.maxHealth,
            shooter is { IsDestroyed: false } s ? s.LaunchCount : 0);

        private void Say(SpeechCue cue)
        {
            switch (cue)
            {
                case SpeechCue.FirstThrow:
                    dialogue!.ShowFiredDia();
                    break;
                case SpeechCue.HardHit:
                    // Takes turns through the lines without drawing from the game's random numbers.
                    dialogue!.ShowDia(HardHit[_nextHit++ % HardHit.Length]);
                    break;
                case SpeechCue.KnockedDown:
                case SpeechCue.Fall:
                    dialogue!.ShowDia(Fall);
                    break;
                case SpeechCue.GotUp:
                    dialogue!.ShowDia(GettingUp);
                    break;
                case SpeechCue.LowHealth:
                    dialogue!.ShowDia(LowHealth);
                    break;
            }
        }
    }
}
