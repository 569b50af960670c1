/*
 * Checks the physics world as a whole: what survives a scene change, how bad input and broken
 * bodies are reported, events with worker threads, object scale and repeatability. The scene tests
 * build their own EngineLoop from a BuildList, whose callbacks fill each scene when it is loaded;
 * the others use PhysicsFixture. The error tests catch the log in a scoped sink and count its
 * errors, so a report that repeats with each step fails them.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Scenes;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Physics;

public sealed class WorldTests
{
    [Fact]
    public void Gravity_set_in_one_scene_is_in_force_in_the_next()
    {
        // Gravity is static and outlives the engine. It is put back in the finally block, so even
        // a failed assert does not leave other tests with the moon's value.
        var saved = PhysicsWorld.Gravity;
        try
        {
            Rigidbody? probe = null;
            var build = new BuildList();
            build.Add("moon base", () => PhysicsWorld.Gravity = new Vector3(0f, -2f, 0f));
            // Set 100 m up so that the rock is still falling when its speed is read.
            build.Add("crater", () => probe = PhysicsFixture.Box("Rock", new Vector3(0f, 100f, 0f)));
            using var engine = new EngineLoop(build);
            // This engine is created directly, so the step length is set here; the expected speed
            // below depends on it.
            Time.FixedDeltaTime = PhysicsFixture.Step;
            engine.Scenes.LoadSceneNow(0);
            engine.Steps(3);
            engine.Scenes.LoadSceneNow(1);
            // With damping off, speed is just gravity times time: 50 steps of 0.02 s at -2 give -2
            // m/s.
            probe!.LinearDamping = 0f;
            engine.Steps(50);
            Assert.Equal(-2f, probe.Velocity.Y, 1);
        }
        finally
        {
            PhysicsWorld.Gravity = saved;
        }
    }

    [Fact]
    public void Kept_objects_keep_their_bodies_across_a_scene_change_and_the_others_leave()
    {
        Rigidbody? kept = null;
        Rigidbody? dropped = null;
        var build = new BuildList();
        build.Add("first", () =>
        {
            kept = PhysicsFixture.Box("Kept", new Vector3(0f, 10f, 0f));
            kept.SceneObject.KeepAcrossLoads();
            dropped = PhysicsFixture.Box("Dropped", new Vector3(5f, 10f, 0f));
        });
        build.Add("second", () => PhysicsFixture.Floor());
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        engine.Steps(5);
        engine.Scenes.LoadSceneNow(1);
        // Only the kept box is left. The floor of the second scene is not counted as a body.
        Assert.Equal(1, engine.Physics.BodyCount);
        Assert.NotNull(kept!.Native);
        // A null Native is how a Rigidbody shows that it no longer has a body in the world.
        Assert.Null(dropped!.Native);
        engine.Steps(200);
        // The kept box comes to rest on a floor that only the second scene built, so its body is
        // still simulated and meets the new scene's colliders.
        Assert.Equal(0.5f, kept.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("scale")]
    [InlineData("radius")]
    [InlineData("mass")]
    [InlineData("position")]
    [InlineData("velocity")]
    public void Bad_input_is_refused_with_one_log_line_naming_the_object(string what)
    {
        var log = new CaptureLogSink();
        using var scope = Log.AddScopedSink(log);
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var obj = new SceneObject("Broken crate");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        // Some cases spoil the object before its components are added and others set a bad value
        // on a live component; both ways must end in the same single report.
        switch (what)
        {
            case "size":
                obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f);
                break;
            case "scale":
                obj.Transform.LocalScale = Vector3.Zero;
                obj.AddComponent<BoxCollider>();
                obj.AddComponent<Rigidbody>();
                break;
            case "radius":
                obj.AddComponent<SphereCollider>().Radius = -1f;
                break;
            case "mass":
                obj.AddComponent<BoxCollider>();
                var rb = obj.AddComponent<Rigidbody>();
                rb.Mass = 0f;
                // Two bad values in a row still count as one error, and the mass stays at its
                // default of 1.
                rb.Mass = -3f;
                Assert.Equal(1f, rb.Mass);
                break;
            case "position":
                obj.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                obj.AddComponent<BoxCollider>();
                obj.AddComponent<Rigidbody>();
                break;
            case "velocity":
                obj.AddComponent<BoxCollider>();
                var body = obj.AddComponent<Rigidbody>();
                body.Velocity = new Vector3(float.NaN, 1f, 0f);
                // A second bad input of another kind on the same object must not add a second line
                // either.
                body.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
                Assert.True(MathUtil.IsFinite(body.Velocity));
                break;
        }
        // Steps on after the bad input, because a report repeated in each step would only show up
        // then.
        engine.Steps(20);
        Assert.True(log.ErrorCount == 1, string.Join("\n", log.Lines));
        Assert.Contains("Broken crate", log.Lines[0].Message);
    }

    [Fact]
    public void A_body_that_goes_non_finite_is_frozen_and_reported_once_while_the_rest_runs()
    {
        var log = new CaptureLogSink();
        using var scope = Log.AddScopedSink(log);
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var broken = PhysicsFixture.Box("Exploded", new Vector3(-3f, 3f, 0f));
        var healthy = PhysicsFixture.Box("Healthy", new Vector3(3f, 3f, 0f));
        engine.Steps(5);
        // The last position before the damage. The infinity below is written to the native body,
        // past the Rigidbody property that refuses such values, so the step itself has to notice
        // it.
        var lastGood = broken.Transform.Position;

        // What a solver blow-up looks like from outside: the native state turns into infinities.
        broken.Native!.Velocity = new Jitter2.LinearMath.JVector(float.PositiveInfinity, 0f, 0f);
        engine.Steps(100);

        Assert.True(log.ErrorCount == 1, string.Join("\n", log.Lines));
        Assert.Contains("Exploded", log.Lines[0].Message);
        // The body is taken out of the simulation by making it kinematic and marked as refused.
        // Its speed is cleared and its position stays finite and near the last good one.
        Assert.True(broken.IsKinematic);
        Assert.True(broken.IsRefused);
        Assert.Equal(Vector3.Zero, broken.Velocity);
        Assert.True(MathUtil.IsFinite(broken.Transform.Position));
        Assert.True(Vector3.Distance(lastGood, broken.Transform.Position) < 0.5f);
        // Six metres away, the other box falls and lands as usual, so one broken body does not
        // stop the world.
        Assert.Equal(0.5f, healthy.Transform.Position.Y, 1);
    }

    [Fact]
    public void Worker_thread_stepping_runs_contacts_and_triggers_too()
    {
        using var engine = PhysicsFixture.Engine();
        engine.Physics.Deterministic = false;
        var floor = PhysicsFixture.Floor();
        var floorProbe = floor.SceneObject.AddComponent<ContactProbe>();
        var zone = new SceneObject("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        // The zone spans heights 1.5 to 2.5. The boxes start above it at 4 and come to rest below
        // it with their tops at 1, so each passes right through.
        zoneBox.Size = new Vector3(30f, 1f, 30f);
        zoneBox.IsTrigger = true;
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            // Ten columns and six rows, 1.5 m apart; the second division is between integers, so
            // it gives the row. Boxes 1 m wide leave gaps of 0.5 m and do not touch each other.
            boxes.Add(PhysicsFixture.Box("B" + i, new Vector3(i % 10 * 1.5f - 7f, 4f, i / 10 * 1.5f - 4f)));
        }
        engine.Steps(150);
        Assert.All(boxes, b => Assert.Equal(0.5f, b.Transform.Position.Y, 1));
        // With one landing and one passage for each box, exactly 60 of each shows that no event is
        // lost or doubled when threads share the work.
        Assert.Equal(60, floorProbe.Contacts.Count);
        Assert.Equal(60, zoneProbe.Entered.Count);
    }

    [Fact]
    public void Object_scale_multiplies_the_collider_size()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var crate = PhysicsFixture.Box("Big crate", new Vector3(0f, 3f, 0f));
        crate.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        // The scale changes after the collider was made; switching the object off and on lets it
        // enter the world again at its new size.
        crate.SceneObject.SetActive(false);
        crate.SceneObject.SetActive(true);
        engine.Steps(150);
        // Scaled to 3 m tall, the box rests with its centre at half of that.
        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 2f), crate.GetComponent<BoxCollider>()!.Bounds.Size) < 1e-3f);
    }

    [Fact]
    public void Same_scene_twice_gives_the_same_poses()
    {
        // Creates and disposes an engine of its own, so the second run shares no world with the
        // first.
        static Vector3[] Run()
        {
            using var engine = PhysicsFixture.Engine();
            PhysicsFixture.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 20; i++)
            {
                // Box 7 starts at (0.6, 8.7, 0.2). The 1.1 m between heights keeps the boxes apart
                // at first; the offsets and spins then make them tumble into a pile, where a tiny
                // difference in solving would grow.
                var b = PhysicsFixture.Box("B" + i, new Vector3(0.3f * (i % 5), 1f + i * 1.1f, 0.2f * (i % 3)));
                b.AngularVelocity = new Vector3(i * 0.1f, 0f, 0.3f);
                bodies.Add(b);
            }
            engine.Steps(150);
            return bodies.ConvertAll(b => b.Transform.Position).ToArray();
        }

        // Compares the positions exactly, without tolerance, as repeatable stepping must give the
        // very same numbers.
        Assert.Equal(Run(), Run());
    }
}
