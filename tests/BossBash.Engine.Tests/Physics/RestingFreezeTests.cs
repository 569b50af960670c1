/*
 * Checks how the engine fixes a resting body in place and what sets it loose again: hard hits,
 * losing its support, changes from code and blasts. The tests build a world through
 * PhysicsFixture, place 0.4 m boxes with Settled, and step for RestFreezeSeconds turned into steps
 * plus a margin for settling. They assert that the boxes are fixed before disturbing them, since
 * otherwise a later "came loose" would prove nothing. AssertFixedAfter instead counts single
 * steps, to measure how long fixing takes in a quiet and in a busy world.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

public sealed class RestingFreezeTests
{
    /// <summary>
    /// Only creates the box and sets whether it may be fixed; no step runs here, so it comes to
    /// rest only once the caller steps the engine. The edge is 0.4, so a box lying on the floor has
    /// its centre at 0.2 and one stacked on it at 0.6.
    /// </summary>
    private static Rigidbody Settled(EngineLoop engine, string name, Vector3 position, bool freeze = true)
    {
        var box = PhysicsFixture.Box(name, position, new Vector3(0.4f));
        box.FreezeWhenResting = freeze;
        return box;
    }

    [Fact]
    public void A_body_that_allows_it_is_fixed_in_place_after_lying_still_and_others_are_not()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var willing = Settled(engine, "Brick", new Vector3(0f, 1f, 0f));
        var plain = Settled(engine, "Crate", new Vector3(3f, 1f, 0f), freeze: false);

        // The 0.8 m drop takes about 0.4 s, or 20 steps of 0.02 s. After 40 steps the box has
        // landed but has not yet lain still for the one-second rest time.
        engine.Steps(40);
        Assert.False(willing.IsRestFrozen, "a falling body is not fixed");

        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 80);
        Assert.True(willing.IsRestFrozen);
        Assert.False(plain.IsRestFrozen);
        // A count of one shows that neither the crate that opted out nor the floor is counted as
        // fixed.
        Assert.Equal(1, engine.Physics.RestFrozenCount);
        // The last argument is a number of decimals, so the height is compared after rounding to
        // 0.1.
        Assert.Equal(0.2f, willing.Transform.Position.Y, 1);
        Assert.Equal(Vector3.Zero, willing.Velocity);
    }

    [Theory]
    [InlineData(8f, true)]   // a thrown weapon
    [InlineData(0.3f, false)] // a slow nudge leaves it fixed
    public void A_fixed_body_struck_hard_comes_loose_and_moves_and_a_nudge_does_not(float speed, bool loose)
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var target = Settled(engine, "Brick", new Vector3(0f, 0.2f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 60);
        Assert.True(target.IsRestFrozen);
        // Taken after the body is fixed, so that settling on the floor does not count as movement.
        var start = target.Transform.Position;

        var ball = PhysicsFixture.Sphere("Ball", new Vector3(-1.2f, 0.25f, 0f), 0.2f, mass: 2f);
        // Without gravity the ball keeps its height on the way. At 8 m/s it crosses the 0.8 m
        // between the two surfaces in about 5 steps, which leaves the rest of the 60 for the box
        // to move.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        engine.Steps(60);

        Assert.Equal(!loose, target.IsRestFrozen);
        var moved = Vector3.Distance(start, target.Transform.Position);
        if (loose)
        {
            Assert.True(moved > 0.2f, $"knocked loose, it moves (moved {moved:F3})");
        }
        else
        {
            // The limit is a tenth of a millimetre because a body that stays fixed must not creep
            // at all.
            Assert.True(moved < 1e-4f, $"a nudge leaves it where it lay (moved {moved:F4})");
        }
    }

    [Fact]
    public void What_lay_on_a_body_that_comes_loose_comes_loose_too_and_falls()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var bottom = Settled(engine, "Bottom", new Vector3(0f, 0.2f, 0f));
        var top = Settled(engine, "Top", new Vector3(0f, 0.6f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 80);
        Assert.True(bottom.IsRestFrozen && top.IsRestFrozen);

        // The ball spans heights 0 to 0.4 and the top box begins at 0.4, so it strikes the bottom
        // box alone. Whatever happens to the top box follows from losing its support.
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(-1.5f, 0.2f, 0f), 0.2f, mass: 5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        engine.Steps(100);

        // Asks only that one of the two is loose: 100 steps are longer than the rest time, so a
        // box that has come down may already be fixed again. The height check below carries the
        // real proof.
        Assert.False(top.IsRestFrozen && bottom.IsRestFrozen);
        // The top box does not hang in the air where the bottom one was knocked away from under it.
        Assert.True(top.Transform.Position.Y < 0.5f, $"top box at {top.Transform.Position.Y:F2}");
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void What_lay_on_a_fixed_body_that_leaves_the_world_comes_loose_and_falls(string how)
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var bottom = Settled(engine, "Bottom", new Vector3(0f, 0.2f, 0f));
        var top = Settled(engine, "Top", new Vector3(0f, 0.6f, 0f));
        // Stands 1.5 m away and touches neither box, to show that only what rested on the lost
        // body is woken, not the whole world.
        var beside = Settled(engine, "Beside", new Vector3(1.5f, 0.2f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 80);
        Assert.True(bottom.IsRestFrozen && top.IsRestFrozen && beside.IsRestFrozen);

        if (how == "destroyed")
        {
            SceneObject.Destroy(bottom.SceneObject);
        }
        else
        {
            bottom.SceneObject.SetActive(false);
        }
        // The top box has 0.4 m to fall, about 15 steps, so 60 are enough for it to reach its
        // resting height of 0.2.
        engine.Steps(60);

        // The top box does not hang in the air where the bottom one was: it falls to the floor and settles there.
        Assert.True(top.Transform.Position.Y < 0.3f, $"top box at {top.Transform.Position.Y:F2}");
        Assert.True(beside.IsRestFrozen, "what lay beside it stays fixed");
    }

    [Theory]
    [InlineData("force")]
    [InlineData("velocity")]
    [InlineData("kinematic")]
    [InlineData("opt-out")]
    public void A_push_from_code_sets_a_fixed_body_moving_again(string how)
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var box = Settled(engine, "Brick", new Vector3(0f, 0.2f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 60);
        Assert.True(box.IsRestFrozen);

        // Two of these ways give the body a speed and two only change its settings, but all four
        // must loosen it.
        switch (how)
        {
            case "force":
                box.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
                break;
            case "velocity":
                box.Velocity = new Vector3(0f, 6f, 0f);
                break;
            case "kinematic":
                box.IsKinematic = true;
                break;
            case "opt-out":
                box.FreezeWhenResting = false;
                break;
        }
        // Checked before any step runs, so the call or setter itself has to loosen the body rather
        // than the next step.
        Assert.False(box.IsRestFrozen);
        engine.Steps(10);
        // At 6 m/s upwards, 10 steps (0.2 s) lift the box by about 1 m, well over the limit. The
        // other two ways give it no speed, so for them only a finite position is asked.
        if (how is "force" or "velocity")
        {
            Assert.True(box.Transform.Position.Y > 0.5f, "the push moves it");
        }
        Assert.True(MathUtil.IsFinite(box.Transform.Position));
    }

    [Fact]
    public void A_fixed_body_moved_by_code_is_where_it_was_moved_to_and_still_carries_what_rests_on_it()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var bottom = Settled(engine, "Bottom", new Vector3(0f, 0.2f, 0f));
        // Lies 2 m along Z from the place the other box is moved to, as the control that must stay
        // fixed throughout.
        var beside = Settled(engine, "Beside", new Vector3(-3f, 0.2f, 2f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 60);
        Assert.True(bottom.IsRestFrozen && beside.IsRestFrozen);

        // Lifted onto a ledge while fixed: a body dropped onto the new place lands on it.
        var ledge = PhysicsFixture.Floor(1f, 1f);
        ledge.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        // Writes the transform directly while the body is fixed. At 1.2 the box has its underside
        // at 1.0 and its top at 1.4.
        bottom.Transform.Position = new Vector3(-3f, 1.2f, 0f);
        engine.Steps(2);
        // Falls 0.2 m onto the moved box. It can only come to rest at 1.4 + 0.2 = 1.6 if
        // collisions use the new place of the fixed body and not the old one.
        var top = Settled(engine, "Top", new Vector3(-3f, 1.8f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 80);
        Assert.True(top.IsRestFrozen, "what fell on the moved body came to rest on it");
        Assert.Equal(1.6f, top.Transform.Position.Y, 1);

        // Knocked off the ledge, it takes the body on top with it; a fixed body elsewhere stays where it lay.
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(-4.5f, 1.2f, 0f), 0.15f, mass: 5f);
        // The ball flies level and spans 1.05 to 1.35, above the ledge and below the top box, so
        // it touches only the bottom one.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        var besideAt = beside.Transform.Position;
        engine.Steps(100);
        // On the ledge the centres lay at 1.2 and 1.6; heights below 0.9 and 1.2 mean that both
        // boxes have come down from there.
        Assert.True(bottom.Transform.Position.Y < 0.9f, $"bottom box at {bottom.Transform.Position}");
        Assert.True(top.Transform.Position.Y < 1.2f, $"top box at {top.Transform.Position}");
        Assert.True(beside.IsRestFrozen);
        // Compared without tolerance: a body that stayed fixed keeps exactly the same position.
        Assert.Equal(besideAt, beside.Transform.Position);
    }

    [Fact]
    public void A_pile_that_keeps_being_hit_keeps_a_bounded_number_of_awake_bodies_as_it_grows()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var pile = new List<Rigidbody>();
        var awakeAt = new int[2];
        var fixedAt = new int[2];
        // Places come from the index and not from a random generator, so each run builds the same
        // pile. The remainder keeps X and Z from -1 up to 1: brick 7 gets X = 2.59 % 2 - 1 =
        // -0.41.
        for (var i = 0; i < 120; i++)
        {
            // A new body lands every 0.3 s, as the launcher throws, scattered over two metres square.
            var box = Settled(engine, $"Brick{i}", new Vector3((i * 0.37f) % 2f - 1f, 1.5f, (i * 0.61f) % 2f - 1f));
            box.Velocity = new Vector3(0f, -3f, 0f);
            pile.Add(box);
            engine.Steps(15);
            // Samples at 60 and at 120 bodies; the integer division turns 59 into slot 0 and 119
            // into slot 1.
            if (i is 59 or 119)
            {
                awakeAt[i / 60] = engine.Physics.AwakeBodyCount;
                fixedAt[i / 60] = engine.Physics.RestFrozenCount;
            }
        }
        // Without fixing, every body of the pile stays awake: the cost would double with the pile.
        Assert.True(fixedAt[1] > fixedAt[0] + 30, $"fixed bodies: {fixedAt[0]} then {fixedAt[1]}");
        // With 20 awake at the half, fewer than 35 may be awake at the end, where doubling would
        // give 40. The added 5 keeps small counts from failing by chance.
        Assert.True(awakeAt[1] < awakeAt[0] * 1.5f + 5, $"awake bodies: {awakeAt[0]} then {awakeAt[1]}");
        Assert.All(pile, b => Assert.True(MathUtil.IsFinite(b.Transform.Position)));
    }

    [Theory]
    [InlineData(0.5f, true)]  // near the blast: thrown clear
    [InlineData(3.8f, false)] // at its edge the push is no harder than a knock
    public void A_blast_frees_the_fixed_bodies_it_pushes_hard_and_leaves_the_rest(float distance, bool freed)
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var box = Settled(engine, "Brick", new Vector3(distance, 0.2f, 0f));
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 60);
        Assert.True(box.IsRestFrozen);

        engine.Physics.AddRadialVelocity(Vector3.Zero, 4f, 12f, 0.5f);

        // Read before the next step, so the blast call itself decides which bodies it frees.
        Assert.Equal(!freed, box.IsRestFrozen);
        engine.Steps(5);
        // Works both ways: a freed box must have left its resting height of 0.2 within 5 steps,
        // and a fixed one must not have.
        Assert.Equal(freed, box.Transform.Position.Y > 0.3f);
    }

    // Steps until the resting body is fixed: the given rest time, give or take a few steps of settling.
    private static void AssertFixedAfter(EngineLoop engine, Rigidbody box, float seconds)
    {
        var steps = 0;
        // The cap keeps a body that is never fixed from hanging the test; 200 steps then fall
        // outside the accepted range and it fails.
        while (!box.IsRestFrozen && steps < 200)
        {
            engine.Steps(1);
            steps++;
        }
        // At 0.02 s a step, 1 s accepts 50 to 58 steps and 0.3 s accepts 15 to 23. The ranges do
        // not overlap, so the two rest times cannot be confused.
        var expected = seconds / PhysicsFixture.Step;
        Assert.InRange(steps, expected, expected + 8);
    }

    [Theory]
    [InlineData(int.MaxValue, 1.0f)] // a quiet world: the usual rest time
    [InlineData(1, 0.3f)]            // as many contacts as a big pile holds: fixed sooner
    public void A_body_is_fixed_after_the_rest_time_and_sooner_while_the_world_is_busy(int busyContacts, float seconds)
    {
        using var engine = PhysicsFixture.Engine();
        engine.Physics.BusyContacts = busyContacts;
        // The seconds in the rows above rest on these two defaults, so a changed default fails
        // here with a clear cause.
        Assert.Equal(1f, engine.Physics.RestFreezeSeconds);
        Assert.Equal(0.3f, engine.Physics.BusyRestFreezeSeconds);
        PhysicsFixture.Floor();
        var box = Settled(engine, "Brick", new Vector3(0f, 0.2f, 0f));

        AssertFixedAfter(engine, box, seconds);
    }

    [Theory]
    [InlineData(4, 1.0f)] // three fixed bodies: a small pile, the usual rest time
    [InlineData(3, 0.3f)] // as many fixed bodies as a big pile holds: fixed sooner, with few contacts
    public void A_body_is_fixed_sooner_while_the_world_holds_a_big_pile_of_fixed_bodies(int busyFixed, float seconds)
    {
        using var engine = PhysicsFixture.Engine();
        // The limit is inclusive: with three fixed bodies, a limit of 3 already counts as busy and
        // 4 does not.
        engine.Physics.BusyFixedBodies = busyFixed;
        PhysicsFixture.Floor();
        for (var i = 0; i < 3; i++)
        {
            Settled(engine, $"Old {i}", new Vector3(2f + i, 0.2f, 0f));
        }
        engine.Steps((int)(engine.Physics.RestFreezeSeconds / PhysicsFixture.Step) + 20);
        Assert.Equal(3, engine.Physics.RestFrozenCount);
        // Rules out the contact count as the reason for the shorter time, leaving only the number
        // of fixed bodies.
        Assert.True(engine.Physics.Native.RawData.ActiveContacts.Length < engine.Physics.BusyContacts);

        var box = Settled(engine, "Brick", new Vector3(-2f, 0.2f, 0f));
        AssertFixedAfter(engine, box, seconds);
    }
}
