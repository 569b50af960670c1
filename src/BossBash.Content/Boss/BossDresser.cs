using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.Boss;

/// <summary>Dresses a humanoid's bones as the boss: the one skinned body, the swinging tie and the face.</summary>
public static class BossDresser
{
    /// <summary>
    /// The boss on show, standing in his rest pose with no physics: plain bone objects dressed in his look, for a
    /// preview or a backdrop. Pose him by turning the bones; the face stays smug.
    /// </summary>
    public static SceneObject Figure(string name, Vector3 feet, Quaternion rotation, Transform? parent = null, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Default;
        var root = new SceneObject(name, parent);
        root.Transform.SetPositionAndRotation(feet, rotation);
        foreach (var spec in HumanoidLayout.Create(p))
        {
            new SceneObject(spec.Name, root.Transform).Transform.LocalPosition = spec.Center;
        }
        Dress(root, p, BossPalette.CreateMaterial(), null, null);
        return root;
    }

    private static readonly Lazy<Mesh> StatueMesh = new(BuildStatue);

    /// <summary>
    /// The same boss as one rigid mesh in his rest pose, smug, tie hanging over his belly: for a toy-sized boss
    /// that never moves (a shop's diorama), where bones, a tie chain and a live face would be wasted. Made once.
    /// </summary>
    public static Mesh Statue => StatueMesh.Value;

    private static Mesh BuildStatue()
    {
        var body = BossMesh.For(HumanoidProportions.Default);
        var specs = body.Specs;
        var mesh = body.Mesh;
        var palette = new Matrix4x4[specs.Length];
        for (var i = 0; i < specs.Length; i++)
        {
            palette[i] = body.InverseBindPoses[i] * Matrix4x4.CreateTranslation(specs[i].Center);
        }
        var p = new Vector3[mesh.Positions.Length];
        var n = new Vector3[mesh.Positions.Length];
        mesh.Skin!.Apply(palette, mesh.Positions, mesh.Normals, p, n);
        var b = new MeshBuilder();
        for (var v = 0; v < p.Length; v++)
        {
            b.AddVertex(p[v], n[v], mesh.Uvs[v], mesh.Colors![v]);
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            b.AddTriangle(mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
        }
        BossFace.AddSmug(b, Matrix4x4.CreateTranslation(specs[HumanBones.Head].Center));
        // The tie leans forward from the knot so it lies over the belly, as the chain settles in the match.
        var knot = new Vector3(0f, 1.487f, 0.1f);
        var lean = Matrix4x4.CreateRotationX(-0.42f) * Matrix4x4.CreateTranslation(knot);
        b.Add(TieChain.Blade(0.06f, 1f), lean, Color.White);
        return b.Build("BossStatue");
    }

    /// <summary>
    /// Adds the look to <paramref name="root"/>, whose children are the bones by their names. The face reads the
    /// pawn's state and the balance; either may be null (a boss on show, say), and then he just looks smug.
    /// </summary>
    public static SkinnedMeshRenderer Dress(SceneObject root, HumanoidProportions proportions, Material material, BossPawn? pawn, BalanceBehaviour? balance)
    {
        var body = BossMesh.For(proportions);
        var bones = new Transform?[HumanBones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = root.Transform.Find(HumanBones.Names[i]);
            if (bones[i] is null)
            {
                Log.Error($"Boss look: bone '{HumanBones.Names[i]}' is missing; that part of the body follows its parent.");
            }
        }
        var skin = new SceneObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = body.Mesh;
        skin.Material = material;
        skin.Bones = bones;
        skin.BindPoses = body.InverseBindPoses;
        skin.Parents = body.Parents;

        var scale = proportions.Height / 1.8f;
        var g = proportions.Girth;
        var chest = bones[HumanBones.Chest];
        var spine = bones[HumanBones.Spine];
        if (chest is not null)
        {
            var tie = TieChain.Build(root.Transform, material, scale);
            tie.chest = chest;
            tie.spine = spine;
            var chestCentre = body.Specs[HumanBones.Chest].Center;
            var spineCentre = body.Specs[HumanBones.Spine].Center;
            tie.knot = new Vector3(0f, 1.487f * scale, 0.1f * scale * g) - chestCentre;
            tie.chestCentre = new Vector3(0f, 1.39f * scale, -0.005f * scale * g) - chestCentre;
            tie.chestRadii = new Vector3(0.19f * g, 0.15f, 0.135f * g) * scale + new Vector3(0.014f * scale);
            tie.bellyCentre = new Vector3(0f, 1.17f * scale, 0.045f * scale * g) - spineCentre;
            tie.bellyRadii = new Vector3(0.19f * g, 0.165f, 0.19f * g) * scale + new Vector3(0.014f * scale);
        }
        if (bones[HumanBones.Head] is { } head)
        {
            BossFace.Build(head, scale, material, pawn, balance);
        }
        return skin;
    }
}
