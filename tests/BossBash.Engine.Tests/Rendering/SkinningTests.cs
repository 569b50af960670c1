using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Rendering;

/// <summary>
/// A two-bone arm: an upper bone at the origin and a forearm hanging 1 m below it, skinned by a ladder of vertices
/// down -Y (the top half on the upper bone, the bottom half on the forearm, blended across the elbow).
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class SkinningTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();
    private readonly Transform _root;
    private readonly Transform _upper;
    private readonly Transform _lower;
    private readonly SkinnedMeshRenderer _skin;

    public SkinningTests()
    {
        _root = new SceneObject("Arm").Transform;
        _upper = new SceneObject("Upper", _root).Transform;
        _lower = new SceneObject("Lower", _root).Transform;
        _lower.LocalPosition = new Vector3(0, -1, 0);
        _skin = new SceneObject("Skin", _root).AddComponent<SkinnedMeshRenderer>();
        _skin.Mesh = Ladder();
        _skin.Bones = [_upper, _lower];
        _skin.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, 1, 0)];
        _skin.Parents = [-1, 0];
        _engine.RunFrame(Dt);
    }

    public void Dispose() => _engine.Dispose();

    // 21 rungs from y = 0 to y = -2, two vertices each; weights blend from the upper to the lower bone around y = -1.
    private static Mesh Ladder()
    {
        var p = new List<Vector3>();
        var ids = new List<byte>();
        var w = new List<float>();
        for (var i = 0; i <= 20; i++)
        {
            var y = -i * 0.1f;
            var lower = Math.Clamp((-y - 0.8f) / 0.4f, 0f, 1f);
            foreach (var x in new[] { -0.1f, 0.1f })
            {
                p.Add(new Vector3(x, y, 0));
                ids.AddRange([0, 1, 0, 0]);
                w.AddRange([1 - lower, lower, 0, 0]);
            }
        }
        var idx = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            idx.AddRange([i * 2, i * 2 + 1, i * 2 + 2, i * 2 + 1, i * 2 + 3, i * 2 + 2]);
        }
        var n = Enumerable.Repeat(Vector3.UnitZ, p.Count).ToArray();
        return new Mesh("ladder", [.. p], n, new Vector2[p.Count], [.. idx]) { Skin = new SkinWeights([.. ids], [.. w], 2) };
    }

    private Vector3[] Skinned()
    {
        var m = _skin.Mesh!;
        var p = new Vector3[m.Positions.Length];
        var n = new Vector3[m.Positions.Length];
        m.Skin!.Apply(_skin.SkinMatrices, m.Positions, m.Normals, p, n);
        Assert.All(p, v => Assert.True(MathUtil.IsFinite(v), $"vertex {v}"));
        Assert.All(n, v => Assert.True(MathUtil.IsFinite(v), $"normal {v}"));
        return p;
    }

    // The ladder's vertices a bone holds at least a quarter of: the upper bone down to y = -1.1, the forearm from y = -0.9.
    [Theory]
    [InlineData(1, 0.1f, 0.5f, 0.1f, 0.1f)]      // above the forearm's skin: its highest vertex, not the nearer ones of the upper bone
    [InlineData(0, -0.1f, -1.8f, -0.1f, -1.1f)]  // below the upper bone's skin: its lowest vertex
    [InlineData(1, 0.12f, -0.52f, 0.1f, -0.5f)]  // on the forearm: the vertex at the point (y -1.5 on the mesh)
    public void The_nearest_skin_to_a_hit_is_among_the_vertices_its_bone_carries(int bone, float x, float y, float nearestX, float nearestY)
    {
        var nearest = _skin.NearestOnSkin(bone, new Vector3(x, y, 0));

        Assert.Equal(nearestX, nearest.X, 3);
        Assert.Equal(nearestY, nearest.Y, 3);
        Assert.Equal(0f, nearest.Z, 3);
    }

    [Fact]
    public void A_bone_carries_the_vertices_it_holds_a_quarter_of_once_each_in_order()
    {
        // Vertex 0 names bone 1 twice (a tenth and six tenths), vertex 1 gives it a fifth, vertex 2 is bone 0's alone.
        var skin = new SkinWeights([1, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0], [0.1f, 0.6f, 0.3f, 0f, 0.2f, 0.8f, 0f, 0f, 1f, 0f, 0f, 0f], 2);

        Assert.Equal(new[] { 0 }, skin.VerticesCarriedBy(1).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, skin.VerticesCarriedBy(0).ToArray());
        Assert.Empty(skin.VerticesCarriedBy(2).ToArray());
    }

    [Fact]
    public void A_bone_the_skin_does_not_name_leaves_the_hit_where_it_is()
    {
        _skin.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, 1, 0), Matrix4x4.Identity];

        Assert.Equal(new Vector3(0.3f, 0.2f, 0.1f), _skin.NearestOnSkin(2, new Vector3(0.3f, 0.2f, 0.1f)));
        Assert.Equal(new Vector3(0.3f, 0.2f, 0.1f), _skin.NearestOnSkin(-1, new Vector3(0.3f, 0.2f, 0.1f)));
        Assert.Empty(_skin.Mesh!.Skin!.VerticesCarriedBy(7).ToArray());
    }

    [Fact]
    public void Vertices_follow_their_bones_and_blend_across_the_joint()
    {
        _root.Position = new Vector3(5, 2, 0);
        // Bend the elbow 90°: the forearm swings from -Y to +Z about the elbow.
        _lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        Assert.True(_skin.UpdateSkin());
        var p = Skinned();

        Assert.Equal(new Vector3(4.9f, 2, 0), p[0], new Vector3Comparer(1e-4f));
        // The hand (last rung, fully on the forearm) ends 1 m ahead of the elbow.
        Assert.Equal(new Vector3(5.1f, 1, 1), p[^1], new Vector3Comparer(1e-4f));
        // A rung in the blend (3/4 on the forearm) sits between where either bone alone would put it.
        var mid = p[22];
        Assert.InRange(mid.Y, 0.97f, 0.98f);
        Assert.InRange(mid.Z, 0.07f, 0.08f);
        Assert.Equal(0, _skin.BrokenBones);
    }

    public static TheoryData<string> Breaks() => new() { "nan", "infinity", "far away", "squashed", "torn off", "destroyed", "missing" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_forearm_follows_the_upper_bone_instead_of_tearing_the_skin(string how)
    {
        _root.Position = new Vector3(1, 1, 1);
        switch (how)
        {
            case "nan":
                _lower.LocalPosition = new Vector3(float.NaN, 0, 0);
                break;
            case "infinity":
                _lower.LocalRotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
                break;
            case "far away":
                _lower.LocalPosition = new Vector3(0, 0, 1e7f);
                break;
            case "squashed":
                _lower.LocalScale = new Vector3(0, 1, 1);
                break;
            case "torn off":
                _lower.LocalPosition = new Vector3(40, -1, 0);
                break;
            case "destroyed":
                SceneObject.DestroyImmediate(_lower.SceneObject);
                break;
            default:
                _skin.Bones = [_upper, null];
                break;
        }

        Assert.True(_skin.UpdateSkin());
        var p = Skinned();

        Assert.Equal(1, _skin.BrokenBones);
        // The whole arm hangs straight from the upper bone, as in its bind pose: no vertex strays.
        for (var i = 0; i < p.Length; i++)
        {
            Assert.Equal(_skin.Mesh!.Positions[i] + new Vector3(1, 1, 1), p[i], new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void A_root_that_breaks_keeps_the_last_sound_pose_and_one_never_sound_is_not_drawn()
    {
        _root.Position = new Vector3(3, 0, 0);
        Assert.True(_skin.UpdateSkin());
        var before = _skin.SkinMatrices.ToArray();
        _upper.LocalPosition = new Vector3(float.NaN, 0, 0);
        _lower.LocalPosition = new Vector3(float.NaN, 0, 0);

        Assert.True(_skin.UpdateSkin());
        Assert.Equal(before, _skin.SkinMatrices.ToArray());
        Assert.Equal(2, _skin.BrokenBones);

        var fresh = new SceneObject("Fresh").AddComponent<SkinnedMeshRenderer>();
        fresh.Mesh = _skin.Mesh;
        fresh.Bones = [_upper, _lower];
        fresh.BindPoses = _skin.BindPoses;
        Assert.False(fresh.UpdateSkin());
    }

    [Fact]
    public void Without_a_skin_or_enough_bones_nothing_is_drawn()
    {
        _skin.Bones = [_upper];
        Assert.False(_skin.UpdateSkin());
        _skin.Bones = [_upper, _lower];
        _skin.BindPoses = [Matrix4x4.Identity];
        Assert.False(_skin.UpdateSkin());
        _skin.Mesh = MeshBuilder.Box(Vector3.One);
        Assert.False(_skin.UpdateSkin());
    }

    [Fact]
    public void Enabled_renderers_are_listed_for_the_host_and_a_steady_update_allocates_nothing()
    {
        Assert.Contains(_skin, _engine.Render.SkinnedRenderers);
        // Past the compiler's tiering first: a method recompiled mid-loop can allocate on this thread.
        for (var i = 0; i < 200; i++)
        {
            _lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.01f);
            _skin.UpdateSkin();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -i * 0.01f);
            _skin.UpdateSkin();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        _skin.Enabled = false;
        Assert.DoesNotContain(_skin, _engine.Render.SkinnedRenderers);
    }

    [Fact]
    public void Bone_glow_is_kept_per_bone_and_out_of_range_bones_are_ignored()
    {
        _skin.SetBoneEmission(1, Color.Red);
        _skin.SetBoneEmission(7, Color.Green);
        _skin.SetBoneEmission(-1, Color.Green);
        Assert.Equal(new[] { default(Color), Color.Red }, _skin.BoneEmission.ToArray());
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, new[] { 1f, 0f, 0f }, 1, "Four")]
    [InlineData(new byte[] { 2, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f }, 2, "out of range")]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new[] { float.NaN, 0f, 0f, 0f }, 1, "not a weight")]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new[] { -1f, 0f, 0f, 0f }, 1, "not a weight")]
    public void Bad_skin_data_is_refused_when_made(byte[] ids, float[] weights, int bones, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new SkinWeights(ids, weights, bones));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_skin_must_match_its_mesh_and_name_at_most_the_palette_s_bones()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [])
        {
            Skin = new SkinWeights(new byte[8], [1, 0, 0, 0, 1, 0, 0, 0], 1),
        });
        Assert.Throws<ArgumentOutOfRangeException>(() => new SkinWeights(new byte[4], [1, 0, 0, 0], SkinWeights.MaxBones + 1));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
