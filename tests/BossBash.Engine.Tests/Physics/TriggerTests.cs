/*
 * Checks what trigger colliders report and that they never push. Volume builds a trigger box with
 * a ContactProbe, whose Entered, Stayed and Contacts lists the tests read after stepping. Enter is
 * expected once per overlap and Stay once per step, so most checks compare list lengths with the
 * number of steps run. Other tests place floating balls in, across and just outside turned or
 * round triggers, or put a trigger on a child of a body.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Adds no Rigidbody, so the volume stays where it is put. The probe sits on the same object as
    /// the collider and receives its events.
    /// </summary>
    private static (BoxCollider Volume, ContactProbe Probe) Volume(Vector3 position, Vector3 size)
    {
        var obj = new SceneObject("Water");
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (box, obj.AddComponent<ContactProbe>());
    }

    [Fact]
    public void Trigger_reports_enter_once_and_stay_every_step_to_both_sides_and_never_pushes()
    {
        using var engine = PhysicsFixture.Engine();
        var (volume, volumeProbe) = Volume(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f));
        // The control: it falls from the same height 10 m to the side, clear of the volume. Equal
        // heights after each step show that the trigger neither slows nor deflects the diver.
        var free = PhysicsFixture.Sphere("Free", new Vector3(10f, 3f, 0f), 0.25f);
        var diver = PhysicsFixture.Sphere("Diver", new Vector3(0f, 3f, 0f), 0.25f);
        var diverProbe = diver.SceneObject.AddComponent<ContactProbe>();

        var inside = 0;
        for (var i = 0; i < 60; i++)
        {
            engine.Steps(1);
            // Counts overlaps from the bounds, independently of the events. Bounds are read after
            // the step has moved the ball, so the number of Stay events may differ by one at the
            // ends.
            if (volume.Bounds.Intersects(diver.GetComponent<SphereCollider>()!.Bounds))
            {
                inside++;
            }
            Assert.Equal(free.Transform.Position.Y, diver.Transform.Position.Y, 4);
        }
        // More than 5 steps of overlap make sure that the ball really spent time in the volume
        // before it left below.
        Assert.True(inside > 5 && diver.Transform.Position.Y < -2f, "the sphere fell through the volume");

        var diverCollider = diver.GetComponent<SphereCollider>();
        // Comparing whole lists checks both that the right collider was named and that Enter came
        // exactly once.
        Assert.Equal(new Collider[] { diverCollider! }, volumeProbe.Entered);
        Assert.Equal(new Collider[] { volume }, diverProbe.Entered);
        Assert.InRange(volumeProbe.Stayed.Count, inside - 1, inside + 1);
        Assert.Equal(volumeProbe.Stayed.Count, diverProbe.Stayed.Count);
        Assert.Empty(volumeProbe.Contacts);
        Assert.Empty(diverProbe.Contacts);

        var stays = volumeProbe.Stayed.Count;
        engine.Steps(20);
        Assert.Equal(stays, volumeProbe.Stayed.Count);
    }

    private static Rigidbody Floating(string name, Vector3 position)
    {
        var ball = PhysicsFixture.Sphere(name, position, 0.2f);
        ball.UseGravity = false;
        return ball;
    }

    /// <summary>
    /// Sorted by name, so the tests do not depend on the order in which overlaps are reported.
    /// </summary>
    private static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.SceneObject.Name).Order().ToArray();

    [Fact]
    public void A_turned_trigger_box_holds_what_lies_in_it_or_across_its_faces_and_not_what_lies_just_outside()
    {
        using var engine = PhysicsFixture.Engine();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var (volume, probe) = Volume(Vector3.Zero, new Vector3(4f, 2f, 1f));
        volume.Transform.Rotation = turn;
        // Places are given along the box's own axes and turned with it. Its half depth is 0.5 and
        // the balls have radius 0.2: "Across" has its centre outside at 0.55 but reaches in to
        // 0.35, while "Beside" at 0.9 reaches only to 0.7.
        Floating("Middle", Vector3.Zero);
        Floating("End", Vector3.Transform(new Vector3(1.6f, 0f, 0f), turn));
        Floating("Sticking out", Vector3.Transform(new Vector3(0f, 0f, 0.4f), turn));
        Floating("Across", Vector3.Transform(new Vector3(0f, 0f, 0.55f), turn));
        // Outside the turned box, though inside it had it not been turned, and inside its bounding box.
        Floating("Beside", Vector3.Transform(new Vector3(1.2f, 0f, 0.9f), turn));

        engine.Steps(5);

        Assert.Equal(new[] { "Across", "End", "Middle", "Sticking out" }, Names(probe.Entered));
        // Four balls over 5 steps, with 4 or 5 Stay events each.
        Assert.InRange(probe.Stayed.Count, 4 * 4, 4 * 5);
    }

    [Fact]
    public void A_trigger_sphere_on_a_moving_body_holds_what_lies_in_it_or_across_it_and_not_what_lies_in_its_corners()
    {
        using var engine = PhysicsFixture.Engine();
        var carrier = PhysicsFixture.Sphere("Carrier", Vector3.Zero, 0.1f);
        carrier.UseGravity = false;
        // The zone has no body of its own and hangs 0.5 m in front of the carrier, so its centre
        // in the world is the carrier's place plus that offset.
        var zone = new SceneObject("Jaws", carrier.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var probe = zone.AddComponent<ContactProbe>();
        var centre = new Vector3(0f, 0f, 0.5f);
        // Against the radius of 1, "Across" at 1.1 reaches in to 0.9. "Corner" lies sqrt(0.9² +
        // 0.9²) = 1.27 away and reaches only to 1.07, though each of its coordinates is below 1.
        Floating("Deep", centre + new Vector3(0.3f, 0.2f, 0f));
        Floating("Across", centre + new Vector3(0f, 1.1f, 0f));
        // Inside the sphere's bounding box, outside the sphere.
        Floating("Corner", centre + new Vector3(0.9f, 0.9f, 0f));

        engine.Steps(5);

        // The carrier's own ball lies within the zone, so it is filtered out and the test does not
        // depend on whether it is reported.
        Assert.Equal(new[] { "Across", "Deep" }, Names(probe.Entered.Where(c => c.SceneObject.Name != "Carrier")));
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_staying()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var (_, probe) = Volume(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var crate = PhysicsFixture.Box("Crate", new Vector3(0f, 0.5f, 0f));
        // Stops as soon as the crate sleeps; the cap makes a crate that never does fail at the
        // assert instead of looping on.
        for (var i = 0; i < 300 && !crate.IsSleeping; i++)
        {
            engine.Steps(1);
        }
        Assert.True(crate.IsSleeping);
        var stays = probe.Stayed.Count;
        engine.Steps(10);
        // Exactly one Stay per step while asleep, and still a single Enter: falling asleep must
        // not end or restart the overlap.
        Assert.Equal(stays + 10, probe.Stayed.Count);
        Assert.Single(probe.Entered);
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_its_object_and_to_the_body_object()
    {
        using var engine = PhysicsFixture.Engine();
        var shark = new SceneObject("Shark");
        shark.Transform.Position = new Vector3(0f, 0f, 0f);
        var sharkBody = shark.AddComponent<Rigidbody>();
        sharkBody.IsKinematic = true;
        // The shark's solid sphere ends at 0.3 and the bone begins at 0.8, so the two never touch.
        // What the shark's probe records can only come from the child's trigger.
        shark.AddComponent<SphereCollider>().Radius = 0.3f;
        var sharkProbe = shark.AddComponent<ContactProbe>();
        var zone = new SceneObject("Zone", shark.Transform);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(3f, 3f, 3f);
        zoneBox.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        // The trigger attaches to the body of its parent, which is what ties its events to the
        // shark's object as well.
        Assert.Same(sharkBody, zoneBox.AttachedRigidbody);

        var bone = PhysicsFixture.Sphere("Bone", new Vector3(1f, 0f, 0f), 0.2f);
        bone.UseGravity = false;
        engine.Steps(2);
        Assert.Single(zoneProbe.Entered);
        Assert.Single(sharkProbe.Entered);
        Assert.Equal(zoneProbe.Stayed.Count, sharkProbe.Stayed.Count);
        // Two steps give two Stay events, so Stay is reported in the step of the Enter too.
        Assert.Equal(2, zoneProbe.Stayed.Count);
        Assert.Equal(Vector3.Zero, bone.Velocity);
    }

    [Fact]
    public void Disabling_a_trigger_ends_its_overlaps()
    {
        using var engine = PhysicsFixture.Engine();
        var (volume, probe) = Volume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var ball = PhysicsFixture.Sphere("Ball", Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        engine.Steps(3);
        Assert.Equal(3, probe.Stayed.Count);
        volume.Enabled = false;
        engine.Steps(3);
        Assert.Equal(3, probe.Stayed.Count);
        volume.Enabled = true;
        engine.Steps(1);
        // Switching the trigger off forgot the overlap, so the ball, which never moved, is entered
        // a second time.
        Assert.Equal(2, probe.Entered.Count);
    }
}
