using System.Numerics;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

/// <summary>
/// A world given room for a busy match up front: a pile that arrives then costs only its own bodies, not the growth
/// of the world's collections, and it falls exactly as it would in a world without the room.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class ReserveTests
{
    private const int Bricks = 240;

    // Bricks dropped in rows onto a floor, a few at a time, as thrown weapons arrive; the poses at the end and the
    // bytes the arrivals and steps cost.
    private static (List<Vector3> Poses, long Bytes) Pile(int reserve)
    {
        using var engine = PhysicsFixture.Engine();
        engine.Physics.Reserve(reserve);
        PhysicsFixture.Floor(size: 60f);
        // Every path once, before counting.
        PhysicsFixture.Box("First", new Vector3(-20f, 0.5f, -20f));
        engine.Steps(5);
        var bodies = new List<Rigidbody>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Bricks; i++)
        {
            bodies.Add(PhysicsFixture.Box("Brick" + i, new Vector3(i % 12 * 0.55f - 3f, 0.3f + i / 12 % 4 * 0.45f, i / 48 * 0.6f), new Vector3(0.5f, 0.4f, 0.5f)));
            if (i % 4 == 3)
            {
                engine.Steps(1);
            }
        }
        engine.Steps(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bodies.ConvertAll(b => b.Position), bytes);
    }

    [Fact]
    public void A_reserved_world_takes_a_pile_for_less_and_simulates_it_the_same()
    {
        var plain = Pile(0);
        var reserved = Pile(1024);
        Assert.Equal(plain.Poses, reserved.Poses);
        // The bodies themselves cost the same in both; the collections' growth is what goes.
        Assert.True(reserved.Bytes < plain.Bytes * 0.85, $"reserved {reserved.Bytes} B against {plain.Bytes} B without");
    }

    [Fact]
    public void Only_an_empty_world_is_reserved_and_only_once()
    {
        using var engine = PhysicsFixture.Engine();
        engine.Physics.Reserve(64);
        Assert.Equal(64, engine.Physics.ReservedBodies);
        Assert.Equal(0, engine.Physics.BodyCount);
        engine.Physics.Reserve(512);
        Assert.Equal(64, engine.Physics.ReservedBodies);

        using var busy = PhysicsFixture.Engine();
        PhysicsFixture.Box("Crate", Vector3.One);
        busy.Physics.Reserve(64);
        Assert.Equal(0, busy.Physics.ReservedBodies);
        Assert.Equal(1, busy.Physics.BodyCount);
    }
}
