/*
 * Checks the boss's look in two ways: the default body mesh is posed and skinned by the test's own
 * matrices, and the rooftop level's live boss is examined through his components. The constructor
 * loads that level, and xUnit makes a new instance of the class for each test, so a changed or
 * destroyed boss does not carry over. Under and All fetch components from his hierarchy, Frames
 * and Seconds let the game react to a change before it is read, and Skin runs the mesh's own
 * skinning for both ways.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Tests.Support;
using BossBash.Ragdoll.Body;

namespace BossBash.Game.Tests.Content;

/// <summary>The boss's skinned body, face and tie: the mesh itself, its bending at the joints' limits, and the real level's boss.</summary>
public sealed class BossLookTests : GameFixture
{
    /// <summary>
    /// Shared by the tests, which only read it; a change made here would reach the tests that run
    /// later.
    /// </summary>
    private static readonly BossMesh Body = BossMesh.For(HumanoidProportions.Default);

    public BossLookTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
    }

    /// <summary>
    /// Looked up at each use, so it follows the level loaded last. The destruction test takes what
    /// it needs from him before he goes.
    /// </summary>
    private static BossPawn Boss => BossPawn.Instance!;

    /// <summary>
    /// Walks from the boss's own transform one name at a time: "Head/Face" finds Head, then Face
    /// under it. A missing name leaves null, which the remaining steps pass along, so the failure
    /// is the exception naming the type and the whole path.
    /// </summary>
    private static T Under<T>(string path) where T : Component
    {
        Transform? t = Boss.Transform;
        foreach (var name in path.Split('/'))
        {
            t = t?.Find(name);
        }
        return t?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    }

    private static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void The_body_is_one_closed_surface_with_sound_weights()
    {
        var mesh = Body.Mesh;
        var skin = mesh.Skin!;
        // The upper bound keeps each vertex index within 16 bits.
        Assert.InRange(mesh.Positions.Length, 5000, ushort.MaxValue);
        Assert.All(mesh.Positions, p => Assert.True(MathUtil.IsFinite(p)));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        Assert.Equal(HumanBones.Count, skin.BoneCount);
        for (var v = 0; v < skin.VertexCount; v++)
        {
            // Weights lie flat, four to a vertex: vertex 10 owns slots 40 to 43. They must add up
            // to one, or the blended position would be scaled towards or away from the origin.
            var sum = skin.Weights[v * 4] + skin.Weights[v * 4 + 1] + skin.Weights[v * 4 + 2] + skin.Weights[v * 4 + 3];
            Assert.InRange(sum, 0.999f, 1.001f);
        }
        // No hole anywhere: every edge borders a triangle on each side.
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The remainder closes the triangle: at k = 2 the third corner pairs with the
                // first.
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                // Neighbouring triangles run along a shared edge in opposite directions; with the
                // smaller index first, 7 to 3 and 3 to 7 both count under (3, 7).
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Edges are matched by vertex index, not by position, so two vertices at one point along a
        // seam would show up here as an open rim.
        Assert.DoesNotContain(edges, e => e.Value == 1);
        // Every bone carries some of the skin.
        var used = skin.BoneIndices.Where((_, i) => skin.Weights[i] > 0.5f).Distinct().Count();
        // With weights adding up to one, at most one bone can hold more than half of a vertex, so
        // each bone has to dominate some vertex of its own.
        Assert.Equal(HumanBones.Count, used);
    }

    /// <summary>
    /// Each row is a pose name and the turns that make it, in degrees about an axis through the
    /// bone's anchor. Bones left out get no turn of their own and just follow their parent.
    /// </summary>
    public static TheoryData<string, (int Bone, Vector3 Axis, float Degrees)[]> Limits() => new()
    {
        { "knees bent fully", [(HumanBones.LowerLegL, Vector3.UnitX, 140f), (HumanBones.LowerLegR, Vector3.UnitX, 140f)] },
        { "elbows bent fully", [(HumanBones.LowerArmL, Vector3.UnitX, -145f), (HumanBones.LowerArmR, Vector3.UnitX, -145f)] },
        { "arms raised high", [(HumanBones.UpperArmL, Vector3.UnitZ, 130f), (HumanBones.UpperArmR, Vector3.UnitZ, -130f)] },
        { "arms forward and across", [(HumanBones.UpperArmL, Vector3.UnitX, -95f), (HumanBones.UpperArmR, Vector3.UnitY, 70f)] },
        { "legs lifted and splayed", [(HumanBones.UpperLegL, Vector3.UnitX, -70f), (HumanBones.UpperLegR, Vector3.UnitZ, -35f)] },
        { "bent and twisted at the waist", [(HumanBones.Spine, Vector3.UnitX, 30f), (HumanBones.Chest, Vector3.UnitY, 25f), (HumanBones.Head, Vector3.UnitZ, 40f)] },
        { "feet pointed", [(HumanBones.FootL, Vector3.UnitX, 35f), (HumanBones.FootR, Vector3.UnitX, -35f)] },
        { "curled up", [(HumanBones.UpperLegL, Vector3.UnitX, -70f), (HumanBones.LowerLegL, Vector3.UnitX, 140f), (HumanBones.UpperLegR, Vector3.UnitX, -70f),
            (HumanBones.LowerLegR, Vector3.UnitX, 140f), (HumanBones.LowerArmL, Vector3.UnitX, -145f), (HumanBones.LowerArmR, Vector3.UnitX, -145f), (HumanBones.Spine, Vector3.UnitX, 30f)] },
    };

    /// <summary>
    /// Poses the skeleton by hand, without physics, then compares each triangle edge's length with
    /// its length at rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void At_the_joints_limits_the_skin_bends_without_tearing_or_spikes(string pose, (int Bone, Vector3 Axis, float Degrees)[] turns)
    {
        // The name only labels the case in the test results.
        _ = pose;
        var specs = Body.Specs;
        var delta = new Matrix4x4[specs.Length];
        var palette = new Matrix4x4[specs.Length];
        // Parents must come before their children in the specs: a child reads its parent's delta,
        // which would still be an all-zero matrix if it had not been filled in yet.
        for (var i = 0; i < specs.Length; i++)
        {
            var turn = Matrix4x4.Identity;
            foreach (var (bone, axis, degrees) in turns)
            {
                if (bone == i)
                {
                    turn = Matrix4x4.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
                }
            }
            // Row vectors apply the left matrix first: the anchor moves to the origin, the turn
            // happens there, and the anchor moves back, so the joint itself stays put.
            var local = Matrix4x4.CreateTranslation(-specs[i].Anchor) * turn * Matrix4x4.CreateTranslation(specs[i].Anchor);
            // A bone's own turn comes first, then its parent's. Curled up, the lower leg's 140
            // degrees about X and the thigh's -70 leave the shin turned by 70.
            delta[i] = specs[i].Parent < 0 ? local : local * delta[specs[i].Parent];
            // The inverse bind takes a vertex into the bone's space, the centre puts it back at
            // rest, and delta carries it into the pose. With no turns this equals RestPalette.
            palette[i] = Body.InverseBindPoses[i] * Matrix4x4.CreateTranslation(specs[i].Center) * delta[i];
        }
        var mesh = Body.Mesh;
        // The rest shape goes through the same skinning as the pose, so the two lengths differ by
        // the turns alone.
        var rest = Skin(mesh, RestPalette());
        var posed = Skin(mesh, palette);

        // No edge stretches into a spike or tears open: each stays within a few times its rest length
        // (plus a little, for the armpit and the seat, which stretch as the limb swings away).
        var worst = "";
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                var r = Vector3.Distance(rest[a], rest[b]);
                var q = Vector3.Distance(posed[a], posed[b]);
                // An edge of 0.02 m may grow to 0.10 m. The fixed 0.04 keeps very short edges from
                // failing over a tiny movement.
                if (q > 3f * r + 0.04f)
                {
                    worst = $"an edge at {rest[a]} stretched from {r:F3} to {q:F3} m";
                }
            }
        }
        Assert.True(worst.Length == 0, worst);
    }

    private static Matrix4x4[] RestPalette() =>
        Body.Specs.Select((s, i) => Body.InverseBindPoses[i] * Matrix4x4.CreateTranslation(s.Center)).ToArray();

    /// <summary>
    /// Returns the skinned positions; the normals are computed along the way and dropped. The
    /// finite check matters to the callers: a NaN distance compares false with any limit, so a
    /// broken vertex would pass the stretch test unnoticed.
    /// </summary>
    private static Vector3[] Skin(Mesh mesh, Matrix4x4[] palette)
    {
        var p = new Vector3[mesh.Positions.Length];
        var n = new Vector3[mesh.Positions.Length];
        mesh.Skin!.Apply(palette, mesh.Positions, mesh.Normals, p, n);
        Assert.All(p, v => Assert.True(MathUtil.IsFinite(v)));
        return p;
    }

    [Fact]
    public void The_statue_for_the_shop_is_the_same_body_standing_with_face_and_tie_in_one_rigid_mesh()
    {
        var statue = BossDresser.Statue;
        // Without a skin no bones can pose it, so the standing pose has to be in the vertices
        // themselves.
        Assert.Null(statue.Skin);
        Assert.True(statue.Positions.Length > Body.Mesh.Positions.Length + 1000, "the face and tie should be merged in");
        Assert.All(statue.Positions, p => Assert.True(MathUtil.IsFinite(p)));
        var (min, max) = statue.Bounds;
        // The soles rest at height zero, so the statue stands on whatever its origin is placed on.
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y, 1.8f, 1.9f);
        // Standing: the arms hang at his sides, not spread as the body was made.
        Assert.InRange(max.X - min.X, 0.6f, 0.9f);
    }

    [Fact]
    public void The_level_s_boss_wears_the_skinned_body_tie_and_face_in_his_one_material_over_his_bones()
    {
        Seconds(1f);
        var body = Under<SkinnedMeshRenderer>("Body");
        var material = Boss.bossMaterial!;
        Assert.Same(material, body.Material);
        // Order counts as well as names: the skin's weights refer to bones by index, so a swapped
        // pair would bend the wrong limb.
        Assert.Equal(HumanBones.Names, body.Bones.Select(b => b!.SceneObject.Name));
        Assert.Same(material, Under<SkinnedMeshRenderer>("Tie").Material);
        var faceParts = All<MeshRenderer>(Boss.Transform.Find("Head")!.Find("Face")!.SceneObject);
        Assert.True(faceParts.Count >= 8, $"{faceParts.Count} face parts");
        Assert.All(faceParts, r => Assert.Same(material, r.Material));
        // The old per-bone shapes are gone: the face is the only rigid mesh on the boss.
        Assert.Equal(faceParts.Count, All<MeshRenderer>(Boss.SceneObject).Count);

        // Standing, the skinned surface wraps the bones: every bone's centre is inside the body's reach.
        Assert.True(body.UpdateSkin());
        Assert.Equal(0, body.BrokenBones);
        // Uses the matrices UpdateSkin has just refreshed, so the vertices and the bone positions
        // below belong to the same moment.
        var posed = Skin(body.Mesh!, body.SkinMatrices.ToArray());
        foreach (var bone in body.Bones)
        {
            var nearest = posed.Min(p => Vector3.Distance(p, bone!.Position));
            // The lower limit catches skin collapsed onto a bone's centre, the upper one a bone
            // that has left the body.
            Assert.InRange(nearest, 0.01f, 0.25f);
        }
    }

    [Fact]
    public void The_face_goes_from_smug_to_angry_pained_dizzy_and_dead_and_blinks_now_and_then()
    {
        var face = Under<BossFace>("Head/Face");
        Seconds(0.5f);
        Assert.Equal(Expression.Smug, face.Current);

        Boss.health -= 5f;
        Frames(2);
        Assert.Equal(Expression.Angry, face.Current);

        // Together with the first hit he has now lost 85 health.
        Boss.health -= 80f;
        Frames(2);
        Assert.Equal(Expression.Pained, face.Current);

        // Knocked flat and left alone, he is dizzy until he is up again.
        foreach (var bone in All<Rigidbody>(Boss.SceneObject))
        {
            bone.Velocity = new Vector3(0f, 0f, -7f);
        }
        var dizzy = false;
        var blinked = false;
        // Eight seconds at 64 frames each. Dizziness and blinks pass, so they are sampled on each
        // frame and remembered once seen.
        for (var i = 0; i < 8 * 64; i++)
        {
            Frames(1);
            dizzy |= face.Current == Expression.Dizzy;
            blinked |= face.Blinking;
        }
        Assert.True(dizzy, "never dizzy while down");
        Assert.True(blinked, "no blink in eight seconds");

        Boss.Die();
        Frames(2);
        Assert.Equal(Expression.Dead, face.Current);
        Assert.False(face.Blinking && face.Current != Expression.Dead);
    }

    [Fact]
    public void The_tie_hangs_in_front_of_him_keeps_its_length_and_survives_a_fling_or_a_broken_knot()
    {
        var tie = Under<TieChain>("Tie");
        Seconds(2f);
        AssertChain(tie);
        var chest = tie.chest!;
        Assert.True(tie.Points[^1].Y < tie.Points[0].Y - 0.2f, "the tie should hang down");
        var forward = Vector3.Transform(Vector3.UnitZ, chest.Rotation);
        // The dot product is how far a point lies ahead of the chest's centre along its forward
        // axis; each must be more than 5 cm out.
        Assert.All(tie.Points.ToArray(), p => Assert.True(Vector3.Dot(p - chest.Position, forward) > 0.05f, $"tie point {p} is inside his chest"));

        // Flung at the speed cap, the chain trails but never stretches.
        foreach (var bone in All<Rigidbody>(Boss.SceneObject))
        {
            bone.Velocity = new Vector3(40f, 25f, 0f);
        }
        // Checked after each frame, since a stretch in mid-fling could be gone by the end.
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            AssertChain(tie);
        }

        // A knot that is not a number leaves the last pose in place; a sound one brings it back.
        var knot = tie.knot;
        tie.knot = new Vector3(float.NaN, 0f, 0f);
        Frames(3);
        AssertChain(tie);
        tie.knot = knot;
        Frames(3);
        AssertChain(tie);
        Assert.All(tie.Bones, b => Assert.True(MathUtil.IsFinite(b.Position)));
    }

    /// <summary>
    /// Lets each link differ from segmentLength by 3 percent: a 0.1 m link may measure 0.097 to
    /// 0.103. The loop starts at 1, and a first point that is not finite still fails through its
    /// distance to the second.
    /// </summary>
    private static void AssertChain(TieChain tie)
    {
        var p = tie.Points;
        for (var i = 1; i < p.Length; i++)
        {
            Assert.True(MathUtil.IsFinite(p[i]), $"tie point {i} is {p[i]}");
            Assert.InRange(Vector3.Distance(p[i], p[i - 1]), tie.segmentLength * 0.97f, tie.segmentLength * 1.03f);
        }
    }

    [Fact]
    public void A_boss_destroyed_in_the_middle_of_a_frame_takes_his_look_with_him()
    {
        Seconds(0.5f);
        var body = Under<SkinnedMeshRenderer>("Body");
        var tie = Under<SkinnedMeshRenderer>("Tie");
        var face = All<MeshRenderer>(Boss.Transform.Find("Head")!.SceneObject);
        // An empty list would make the later check that his face is gone pass without proving
        // anything.
        Assert.NotEmpty(face);
        Assert.Contains(body, Engine.Render.SkinnedRenderers);
        Assert.Contains(tie, Engine.Render.SkinnedRenderers);
        SceneObject.DestroyImmediate(Boss.SceneObject);
        Frames(3);
        Assert.DoesNotContain(body, Engine.Render.SkinnedRenderers);
        Assert.DoesNotContain(tie, Engine.Render.SkinnedRenderers);
        Assert.DoesNotContain(Engine.Render.Renderers, face.Contains);
        // Updating the orphaned skin may either report false or succeed with finite matrices; only
        // success with a broken matrix fails.
        Assert.False(body.UpdateSkin() && body.SkinMatrices.ToArray().Any(m => !float.IsFinite(m.M11)));
        Assert.Equal(0, Log.ExceptionCount);
    }
}
