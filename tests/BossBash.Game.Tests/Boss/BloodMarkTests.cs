/*
 * Checks blood marks on the boss of the loaded rooftop level, with its real skin and skeleton. A
 * test picks a rest-pose vertex owned by one bone, works out where that vertex is in the world
 * now, and posts an "OnHit" from that bone's broadcaster with that contact point. The outcome is
 * read straight after the post, with no frame in between, in two places: the pawn's list of marks,
 * kept relative to bones, and the spots painted on the skinned renderer, kept in rest-pose space.
 * The accessors go through BossPawn.Instance, so they follow the boss that is current, and a test
 * that reloads the level must keep its own reference to the old one.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Ragdoll.Body;

namespace BossBash.Game.Tests.Boss;

/// <summary>Blood where the level's boss was hit: marks on the struck bone's skin, soaking at one spot, bounded, washed off.</summary>
public sealed class BloodMarkTests : GameFixture
{
    public BloodMarkTests() : base(GameContent.CreateBuildList())
    {
        // Loads the level afresh for each test, so marks and health do not carry over. The frame
        // that follows lets the scene's objects start before a test posts hits.
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Frames(1);
    }

    private static BossPawn Boss => BossPawn.Instance!;

    private static SkinnedMeshRenderer Skin => Boss.bloodSkin!;

    private static Transform Bone(int bone) => Skin.Bones[bone]!;

    // Rest-pose vertices the bone carries more than half of.
    private static List<int> VerticesOf(int bone)
    {
        // Weights come four to a vertex, so vertex v owns slots v * 4 to v * 4 + 3. More than half
        // of the weight can belong to only one bone, which makes the choice of bone unambiguous.
        // The assertion at the end stops a test early if a bone carries no such vertex, before an
        // index or a modulo by zero could fail less clearly.
        var skin = Skin.Mesh!.Skin!;
        var found = new List<int>();
        for (var v = 0; v < skin.VertexCount; v++)
        {
            for (var k = v * 4; k < v * 4 + 4; k++)
            {
                if (skin.BoneIndices[k] == bone && skin.Weights[k] > 0.5f)
                {
                    found.Add(v);
                }
            }
        }
        Assert.NotEmpty(found);
        return found;
    }

    private static int VertexOf(int bone, int n = 0)
    {
        var all = VerticesOf(bone);
        // Steps through the list by 37 and wraps, so different n land on spread-out vertices while
        // the same n gives the same one. With 50 vertices, n = 3 gives 111 % 50 = index 11; n = 0
        // gives the first.
        return all[n * 37 % all.Count];
    }

    // Where that vertex is now, a centimetre out from the skin: where a weapon touching it would report the contact.
    private static Vector3 Outside(int bone, int vertex)
    {
        var mesh = Skin.Mesh!;
        // The bind pose takes a rest-pose point into the bone's space and the bone's current
        // matrix takes it on to the world; with row vectors the left factor applies first, so the
        // order matters. Only this one bone is used, which is why the vertex must be carried
        // mainly by it.
        var toWorld = Skin.BindPoses[bone] * Bone(bone).LocalToWorld;
        return Vector3.Transform(mesh.Positions[vertex] + mesh.Normals[vertex] * 0.01f, toWorld);
    }

    private static void Hit(int bone, Vector3 point, float squaredSpeed = 12f)
    {
        // Stands in for a physical contact: speed and point are filled in by hand, then the
        // message is posted with the broadcaster as its sender. Both fields must be set before the
        // post, because listeners read them from the sender. The speed is already squared, and it
        // is also the health the blow costs.
        var broadcaster = Bone(bone).SceneObject.GetComponent<CollisionBroadcaster>()!;
        broadcaster.speed = squaredSpeed;
        broadcaster.point = point;
        NotificationsManager.Instance.PostNotification(broadcaster, "OnHit");
    }

    [Fact]
    public void A_hit_on_the_left_forearm_marks_that_bone_at_the_contact_and_nowhere_else()
    {
        Assert.Equal(0, Boss.bloodMarks.Count);
        Assert.Equal(0, Skin.MarkSpots.Length);
        var v = VertexOf(HumanBones.LowerArmL);
        var contact = Outside(HumanBones.LowerArmL, v);
        Hit(HumanBones.LowerArmL, contact);

        var mark = Assert.Single(Boss.bloodMarks.All.ToArray());
        // The mark stores its bone and a position local to that bone, so the contact is recovered
        // through the bone's current transform. The tolerance of 2 cm leaves room for the 1 cm
        // that the contact lies off the skin.
        Assert.Same(Bone(HumanBones.LowerArmL), mark.Bone);
        Assert.InRange(Vector3.Distance(mark.Bone.TransformPoint(mark.Local), contact), 0f, 0.02f);
        // Painted on the skin itself, at the rest-pose spot of that vertex, so it bends with the arm.
        var spot = Assert.Single(Skin.MarkSpots.ToArray());
        Assert.InRange(Vector3.Distance(new Vector3(spot.X, spot.Y, spot.Z), Skin.Mesh!.Positions[v]), 0f, 0.02f);
        Assert.InRange(spot.W, 0.03f, BloodMarks.MaxRadius);
        Assert.InRange(Skin.MarkLooks[0].X, 0.3f, 1f);
    }

    [Fact]
    public void A_contact_inside_the_body_still_marks_its_skin()
    {
        // The chest's collider sits inside the round belly: its contact lands under the skin.
        var chest = Bone(HumanBones.Chest);
        // The bone's own origin is used as the contact, a point that was not taken from the skin
        // as in the other tests.
        Hit(HumanBones.Chest, chest.Position);
        var spot = Skin.MarkSpots[0];
        var centre = new Vector3(spot.X, spot.Y, spot.Z);
        // The smallest distance from the painted centre to a rest-pose vertex is practically zero,
        // so the mark was moved onto a vertex and not left at the depth of the contact.
        var nearest = Skin.Mesh!.Positions.Min(p => Vector3.Distance(p, centre));
        Assert.InRange(nearest, 0f, 1e-4f);
    }

    [Fact]
    public void Blows_at_one_spot_soak_that_mark_and_a_blow_elsewhere_on_the_bone_adds_one()
    {
        var bone = HumanBones.UpperLegR;
        var a = VertexOf(bone);
        Hit(bone, Outside(bone, a));
        // Radius and heaviness after a single blow are the baseline for the soaked mark, so they
        // are taken before the loop.
        var first = Boss.bloodMarks.All[0];
        var firstPainted = Skin.MarkSpots[0].W;
        for (var i = 1; i < 6; i++)
        {
            // Integer division and remainder shift the contact by 0 or 1 cm along X and Z, at most
            // about 1.4 cm in all. These five blows and the first make six, near enough to each
            // other to feed one mark.
            Hit(bone, Outside(bone, a) + new Vector3(0.01f * (i % 2), 0f, 0.01f * (i / 3)));
        }
        var soaked = Assert.Single(Boss.bloodMarks.All.ToArray());
        Assert.Equal(6, soaked.Hits);
        Assert.True(soaked.Radius > first.Radius * 1.3f, $"radius {first.Radius} -> {soaked.Radius}");
        Assert.True(soaked.Heaviness > first.Heaviness, $"heaviness {first.Heaviness} -> {soaked.Heaviness}");
        Assert.True(Skin.MarkSpots[0].W > firstPainted);

        // Far down the same thigh: a wound of its own.
        var far = VerticesOf(bone).First(v => Vector3.Distance(Skin.Mesh!.Positions[v], Skin.Mesh.Positions[a]) > 0.25f);
        Hit(bone, Outside(bone, far));
        Assert.Equal(2, Boss.bloodMarks.Count);
        Assert.Equal(2, Skin.MarkSpots.Length);
    }

    [Fact]
    public void A_long_barrage_keeps_the_marks_bounded_and_the_newest_wound_always_shows()
    {
        // The fixed seed repeats the same sequence of bones and vertices on each run, so a failure
        // can be reproduced.
        var rand = new Random(5);
        for (var i = 0; i < 400; i++)
        {
            var bone = rand.Next(HumanBones.Count);
            var point = Outside(bone, VertexOf(bone, rand.Next(30)));
            // Cheap hits, so he lives through all of them.
            Hit(bone, point, 1f);
            Assert.InRange(Boss.bloodMarks.Count, 1, BloodMarks.Capacity);
            // Checked after each blow, so making room at capacity must not cost the newest wound.
            // The blow may have fed an older mark instead of adding one, hence the allowance of
            // that mark's radius plus the reach.
            Assert.Contains(Boss.bloodMarks.All.ToArray(), m =>
                ReferenceEquals(m.Bone, Bone(bone)) && Vector3.Distance(m.Bone.TransformPoint(m.Local), point) < m.Radius + BloodMarks.Reach);
        }
        // 400 scattered blows must fill the list exactly to capacity, and the painted spots must
        // match it in number. At a cost of 1 each they take 400 health in all.
        Assert.Equal(BloodMarks.Capacity, Boss.bloodMarks.Count);
        Assert.Equal(BloodMarks.Capacity, Skin.MarkSpots.Length);
        Assert.True(Boss.health > 0f);
    }

    [Fact]
    public void The_stage_rises_as_health_falls_and_draws_every_mark_heavier()
    {
        Hit(HumanBones.Head, Outside(HumanBones.Head, VertexOf(HumanBones.Head)), 2f);
        Hit(HumanBones.Spine, Outside(HumanBones.Spine, VertexOf(HumanBones.Spine)), 2f);
        Assert.Equal(0, Boss.bloodStage);
        var radius = Skin.MarkSpots[0].W;
        var heaviness = Skin.MarkLooks[0].X;
        var stages = new List<int>();
        // Health is set directly, so no new blow is involved, and the explicit recalculation is
        // what moves the stage: 0.7, 0.45 and 0.2 fall under the limits of 0.75, 0.5 and 0.25. The
        // two marks stay two; only the way they are painted grows.
        foreach (var left in new[] { 0.7f, 0.45f, 0.2f })
        {
            Boss.health = Boss.maxHealth * left;
            Boss.BloodTextureCalculator();
            stages.Add(Boss.bloodStage);
        }
        Assert.Equal([1, 2, 3], stages);
        Assert.Equal(2, Boss.bloodMarks.Count);
        Assert.True(Skin.MarkSpots[0].W > radius * 1.3f, $"painted radius {radius} -> {Skin.MarkSpots[0].W}");
        Assert.True(Skin.MarkLooks[0].X > heaviness, $"painted heaviness {heaviness} -> {Skin.MarkLooks[0].X}");
    }

    [Fact]
    public void A_restarted_level_brings_a_clean_boss()
    {
        Hit(HumanBones.LowerArmR, Outside(HumanBones.LowerArmR, VertexOf(HumanBones.LowerArmR)));
        Hit(HumanBones.Head, Outside(HumanBones.Head, VertexOf(HumanBones.Head)));
        // Held in a local because Boss looks up the current instance and will return another pawn
        // after the reload.
        var old = Boss;
        Assert.Equal(2, old.bloodMarks.Count);

        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Frames(1);
        Assert.NotSame(old, Boss);
        Assert.Equal(0, Boss.bloodMarks.Count);
        Assert.Equal(0, Skin.MarkSpots.Length);
        Assert.Equal(0, Boss.bloodStage);
    }
}
