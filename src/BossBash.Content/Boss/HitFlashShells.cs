using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Feel;

namespace BossBash.Content.Boss;

/// <summary>
/// Gives each boss bone its flash: on the skinned body, the bone's own glow in the skin; on a bone with a mesh of
/// its own, a shell of that mesh, a touch larger, in a see-through glowing white that only shows for a moment
/// after a hit (one material per bone, so each bone glows on its own).
/// </summary>
public static class HitFlashShells
{
    public const float Inflate = 1.07f;

    public static void AddTo(SceneObject bossRoot)
    {
        var broadcasters = new List<CollisionBroadcaster>();
        bossRoot.GetComponentsInChildren(broadcasters);
        var body = bossRoot.Transform.Find("Body")?.SceneObject.GetComponent<SkinnedMeshRenderer>();
        foreach (var broadcaster in broadcasters)
        {
            var bone = broadcaster.SceneObject;
            var index = body is null ? -1 : Array.IndexOf(body.Bones, bone.Transform);
            if (index >= 0)
            {
                bone.AddComponent(new BoneFlash { skin = body, bone = index });
                continue;
            }
            var visual = bone.Transform.Find("Visual")?.SceneObject.GetComponent<MeshRenderer>();
            if (visual?.Mesh is null)
            {
                continue;
            }
            var shellObject = new SceneObject("Flash", visual.Transform);
            shellObject.Transform.LocalScale = new Vector3(Inflate);
            // Lit with a strong glow: the bone meshes carry their colours per vertex, which an unlit white would only repeat.
            var material = new Material("BoneFlash", new Color(1f, 1f, 1f, 0f)) { Transparent = true, Emission = new Color(1f, 0.96f, 0.88f), Glossiness = 0f };
            var shell = shellObject.AddComponent<MeshRenderer>();
            shell.Mesh = visual.Mesh;
            shell.Material = material;
            shell.CastShadows = false;
            shell.ReceiveShadows = false;
            bone.AddComponent(new BoneFlash { shell = shell, material = material });
        }
    }
}
