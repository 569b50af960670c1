using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Physics;

/// <summary>
/// Jitter2 finds pairs in the order of a hash seeded afresh in every process. A few far-off static boxes made first
/// shift every shape's place in the broad phase and so shuffle that order within one process; what the game sees
/// must not change with it.
/// </summary>
public sealed class RepeatabilityTests
{
    private sealed record Run(List<string> Contacts, List<string> Entered, List<Vector3> Rest);

    private static Run Drop(int clutter)
    {
        using var engine = PhysicsFixture.Engine();
        for (var i = 0; i < clutter; i++)
        {
            var c = new SceneObject("Clutter");
            c.Transform.Position = new Vector3(-5000f - 10f * i, -5000f, 0f);
            c.AddComponent<BoxCollider>();
        }
        var floor = PhysicsFixture.Floor();
        var floorProbe = floor.SceneObject.AddComponent<ContactProbe>();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(30f, 1f, 30f);
        zoneBox.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        // One row at one height: they reach the zone in one step and the floor in one step.
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            var b = PhysicsFixture.Box("B" + i, new Vector3(i * 1.5f - 8f, 3f, 0.3f * (i % 3)));
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i);
            boxes.Add(b);
        }

        engine.Steps(120);
        var rest = new List<Vector3>();
        foreach (var b in boxes)
        {
            rest.Add(b.Transform.Position);
        }
        return new Run(
            floorProbe.Contacts.ConvertAll(c => c.Other.SceneObject.Name),
            zoneProbe.Entered.ConvertAll(c => c.SceneObject.Name),
            rest);
    }

    [Fact]
    public void Contacts_triggers_and_resting_places_do_not_follow_the_broad_phase_order()
    {
        var plain = Drop(clutter: 0);
        Assert.Equal(12, plain.Contacts.Count);
        Assert.Equal(12, plain.Entered.Count);
        foreach (var clutter in new[] { 1, 3, 8 })
        {
            var shuffled = Drop(clutter);
            Assert.Equal(plain.Contacts, shuffled.Contacts);
            Assert.Equal(plain.Entered, shuffled.Entered);
            Assert.Equal(plain.Rest, shuffled.Rest);
        }
    }

    [Fact]
    public void Hits_at_the_same_distance_come_in_the_order_their_colliders_were_made()
    {
        using var engine = PhysicsFixture.Engine();
        var made = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // One front face, so one distance; the sizes differ, so the tree holds them in an order of its own.
            var o = new SceneObject("Panel" + i);
            o.Transform.Position = new Vector3(0f, 0f, 5f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f + 2f * ((i * 5) % 6), 1f + 2f * ((i * 5) % 6), 1f);
            made.Add(o.Name);
        }
        engine.Steps(1);

        var hits = new List<RaycastHit>();
        Assert.Equal(6, engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, hits));
        Assert.All(hits, h => Assert.Equal(hits[0].Distance, h.Distance));
        Assert.Equal(made, hits.ConvertAll(h => h.Collider.SceneObject.Name));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsThreadsCollection
{
    // Jitter2 keeps one worker pool per process: tests that change its size run alone.
    public const string Name = "Physics threads";
}

[Collection(PhysicsThreadsCollection.Name)]
public sealed class ThreadCountTests
{
    private static List<Vector3> Pile(int threads)
    {
        var before = PhysicsWorld.ThreadCount;
        PhysicsWorld.ThreadCount = threads;
        try
        {
            using var engine = PhysicsFixture.Engine();
            PhysicsFixture.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 150; i++)
            {
                var b = i % 2 == 0
                    ? PhysicsFixture.Box("B" + i, new Vector3((i % 7) * 0.45f - 1.5f, 0.5f + i * 0.12f, (i % 5) * 0.4f - 1f), new Vector3(0.4f))
                    : PhysicsFixture.Sphere("S" + i, new Vector3((i % 6) * 0.5f - 1.5f, 0.5f + i * 0.12f, (i % 4) * 0.45f - 1f), 0.22f);
                b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.2f * i);
                bodies.Add(b);
            }
            engine.Steps(200);
            return bodies.ConvertAll(b => b.Transform.Position);
        }
        finally
        {
            PhysicsWorld.ThreadCount = before;
        }
    }

    [Fact]
    public void A_pile_settles_to_the_same_places_bit_for_bit_on_one_thread_and_on_several()
    {
        var single = Pile(1);
        foreach (var threads in new[] { 2, 4 })
        {
            var many = Pile(threads);
            for (var i = 0; i < single.Count; i++)
            {
                Assert.True(single[i] == many[i], $"body {i} with {threads} threads: {many[i]} against {single[i]}");
            }
        }
    }
}
