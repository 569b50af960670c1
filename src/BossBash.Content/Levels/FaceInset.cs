using System.Numerics;
using BossBash.Content.Boss;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Feel;

namespace BossBash.Content.Levels;

/// <summary>
/// The boss's face close-up: a camera that films only the boss into a small square texture, and a rounded gold
/// frame on a canvas of its own that shows it, kept clear of the HUD strip, the weapon bar, the speech bubble
/// and the free-play panel.
/// </summary>
public static class FaceInset
{
    public const int TextureSize = 384;

    public static FaceCloseUp Build(LevelRig rig, GameHudParts hud)
    {
        var boss = rig.Boss;
        var lensObject = new SceneObject("FaceCloseUpCamera");
        var lens = lensObject.AddComponent<Camera>();
        lens.FieldOfView = 30f;
        lens.NearClip = 0.05f;
        lens.FarClip = 6f;
        lens.Depth = -5;
        lens.TargetTexture = new RenderTexture("FaceCloseUp", TextureSize, TextureSize);
        // Only the boss: a dozen draws instead of the level's, and the sky behind him.
        lens.DrawOnly = boss.Root.Transform;
        lens.Enabled = false;

        var canvasObject = new SceneObject("FaceCloseUpCanvas");
        // Over the play view and the replay's letterbox; any other window hides it.
        canvasObject.AddComponent<Canvas>().SortOrder = 22;
        var frame = Widgets.Node("FaceCloseUp", canvasObject.Transform, Widgets.TopLeft, Vector2.Zero, new Vector2(300f, 300f));
        var group = frame.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksPointer = false;
        Widgets.Image(frame, Theme.Gold, 30f);
        var inner = Widgets.Fill("Edge", frame.Transform, 6f);
        Widgets.Image(inner, Theme.Ink, 26f);
        var picture = Widgets.Fill("Face", frame.Transform, 14f);
        picture.SceneObject.AddComponent(new CameraImage { Texture = lens.TargetTexture });

        var window = hud.Window.tran!.Transform;
        var avoid = new List<RectTransform>();
        foreach (var name in new[] { "HudStrip", "WeaponBar", "SpeechBubble", "FreePlayPanel" })
        {
            if (window.FindDeep(name)?.SceneObject.GetComponent<RectTransform>() is { } r)
            {
                avoid.Add(r);
            }
        }
        var face = boss.Root.GetComponentInChildren<BossFace>();
        return canvasObject.AddComponent(new FaceCloseUp
        {
            pawn = boss.Pawn,
            head = boss.Root.Transform.Find("Head"),
            bones = boss.Root.GetComponent<BossBonesHolder>()?.parts ?? Array.Empty<Rigidbody>(),
            lens = lens,
            frame = frame,
            group = group,
            avoid = avoid.ToArray(),
            expression = face is null ? null : () => (int)face.Current,
            deadExpression = (int)Expression.Dead,
        });
    }
}
