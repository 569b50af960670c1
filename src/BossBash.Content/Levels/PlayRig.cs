using System.Numerics;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Play;
using BossBash.Game.Weapons;

namespace BossBash.Content.Levels;

/// <summary>
/// The player's hands on a level: the aim reticle and arc, the orbit view, the grab, and free play with its
/// panel. Added to every level by the level kit; in a match none of it changes what the level does until the
/// player orbits or grabs.
/// </summary>
public static class PlayRig
{
    public const int ArcDots = 22;

    private static readonly Lazy<Mesh> RingMesh = new(() => Ring(1f, 0.7f, 40));
    private static readonly Lazy<Mesh> DotMesh = new(() => MeshBuilder.Sphere(1f, 10, 6, "AimDot"));

    public static void Add(LevelRig rig, GameHudParts hud, CashManager cash)
    {
        var bones = rig.Boss.Root.GetComponent<BossBonesHolder>()?.parts ?? Array.Empty<Rigidbody>();
        var shooter = rig.Match.Shooter;
        var hands = new SceneObject("PlayerHands");

        var viewObject = new SceneObject("OrbitCamera");
        viewObject.Transform.SetPositionAndRotation(rig.Camera.Transform.Position, rig.Camera.Transform.Rotation);
        var view = viewObject.AddComponent<Camera>();
        view.FieldOfView = rig.Camera.FieldOfView;
        var chest = (rig.Boss.Pawn.pelvis?.Transform.Position ?? rig.Boss.Root.Transform.Position) + new Vector3(0f, 0.3f, 0f);
        viewObject.AddComponent(new OrbitCamera { levelCamera = rig.Camera, view = view, launcher = shooter.Transform, pivot = chest });

        hands.AddComponent(new BossGrab { pawn = rig.Boss.Pawn, bones = bones });
        AddAim(hands, shooter);
        var panel = FreePlayPanel(hud.Window.tran!.Transform, out var timeLabel, out var clear, out var boneLabel);
        var free = hands.AddComponent(new FreePlay
        {
            pawn = rig.Boss.Pawn,
            bones = bones,
            shooter = shooter,
            cash = cash,
            levelCamera = rig.Camera,
            home = rig.Rules.Transform,
            panel = panel,
            timeLabel = timeLabel,
        });
        clear.OnClick.AddListener(free.ClearPile);
        hands.AddComponent(new AimDebugLabel { label = boneLabel });
    }

    private static void AddAim(SceneObject hands, WeaponShooter shooter)
    {
        var surface = new Material("AimRing", new Color(1f, 1f, 1f, 0.85f)) { Unlit = true, Transparent = true };
        var onBoss = new Material("AimRingBoss", new Color(1f, 0.22f, 0.18f, 0.95f)) { Unlit = true, Transparent = true };
        var dotMaterial = new Material("AimArc", new Color(1f, 1f, 1f, 0.4f)) { Unlit = true, Transparent = true };
        var ring = new SceneObject("AimReticle").AddComponent<MeshRenderer>();
        ring.Mesh = RingMesh.Value;
        ring.Material = surface;
        ring.CastShadows = false;
        ring.ReceiveShadows = false;
        var dots = new MeshRenderer[ArcDots];
        for (var i = 0; i < dots.Length; i++)
        {
            var d = new SceneObject("AimArcDot" + (i + 1)).AddComponent<MeshRenderer>();
            d.Mesh = DotMesh.Value;
            d.Material = dotMaterial;
            d.CastShadows = false;
            d.ReceiveShadows = false;
            dots[i] = d;
        }
        hands.AddComponent(new AimPreview { shooter = shooter, reticle = ring, dots = dots, surfaceMaterial = surface, bossMaterial = onBoss });
    }

    /// <summary>The free-play tag, its keys, the time state and "clear the pile", under the left of the HUD strip.</summary>
    private static SceneObject FreePlayPanel(Transform window, out Text timeLabel, out Button clear, out Text boneLabel)
    {
        var panel = Widgets.Node("FreePlayPanel", window, Widgets.TopLeft, new Vector2(28f, Theme.HudHeight + 10f), new Vector2(620f, 240f));
        var tag = Widgets.Node("FreePlayTag", panel.Transform, Widgets.TopLeft, Vector2.Zero, new Vector2(300f, 76f));
        Widgets.Image(tag, Theme.Hud, 38f);
        Widgets.Label("FreePlayCaption", tag.Transform, "FREE PLAY", 44f, Theme.Gold);
        clear = CompoundControls.TextButton("ClearPileButton", panel.Transform, Widgets.TopLeft, new Vector2(320f, 0f), new Vector2(300f, 76f), Theme.Orange, Theme.OrangeShade, "CLEAR THE PILE", 32f);
        Widgets.Label("FreePlayKeys", panel.Transform, Widgets.TopLeft, new Vector2(0f, 90f), new Vector2(900f, 44f),
            "T slow motion  ·  F freeze  ·  R replay  ·  C camera", 30f, Theme.White, TextAlignment.Left);
        timeLabel = Widgets.Label("FreePlayTime", panel.Transform, Widgets.TopLeft, new Vector2(0f, 140f), new Vector2(600f, 56f), "", 44f, Theme.Cash, TextAlignment.Left);
        // The aimed bone, for the debug overlay only; outside the panel so it shows in matches too.
        boneLabel = Widgets.Label("AimBoneLabel", window, Widgets.BottomLeft, new Vector2(28f, -220f), new Vector2(700f, 50f), "", 32f, Theme.White, TextAlignment.Left);
        return panel.SceneObject;
    }

    /// <summary>A flat ring in the XZ plane, seen from both sides.</summary>
    private static Mesh Ring(float outer, float inner, int segments)
    {
        var b = new MeshBuilder();
        for (var side = 0; side < 2; side++)
        {
            var normal = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.AddVertex(dir * outer, normal, new Vector2(i / (float)segments, 0f), Color.White);
                b.AddVertex(dir * inner, normal, new Vector2(i / (float)segments, 1f), Color.White);
            }
            for (var i = 0; i < segments; i++)
            {
                var o0 = first + 2 * i;
                var i0 = o0 + 1;
                var o1 = o0 + 2;
                var i1 = o0 + 3;
                if (side == 0)
                {
                    b.AddTriangle(o0, i0, o1);
                    b.AddTriangle(o1, i0, i1);
                }
                else
                {
                    b.AddTriangle(o0, o1, i0);
                    b.AddTriangle(o1, i1, i0);
                }
            }
        }
        return b.Build("AimRing");
    }
}
