using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Physics;

public sealed class QueryTests
{
    private static Camera MainCamera(Vector3 position)
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        return camera;
    }

    private static (BoxCollider Box, ContactProbe Probe) Target(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return (obj.AddComponent<BoxCollider>(), obj.AddComponent<ContactProbe>());
    }

    [Fact]
    public void Ray_through_a_screen_point_hits_the_collider_under_it_and_pointer_press_reaches_its_behaviour()
    {
        using var engine = PhysicsFixture.Engine();
        var camera = MainCamera(new Vector3(0f, 0f, -10f));
        var screen = camera.WorldToScreenPoint(new Vector3(3f, 0f, -0.5f));
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var (left, leftProbe) = Target("Left", new Vector3(-3f, 0f, 0f));
        var (right, rightProbe) = Target("Right", new Vector3(3f, 0f, 0f));
        var (_, behindProbe) = Target("Behind", ray.GetPoint(20f));
        Assert.True(engine.Physics.Raycast(ray, 100f, out var hit));
        Assert.Same(right, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(-0.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.9f);
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 3);

        Input.InjectPress(new Vector2(screen.X, screen.Y));
        engine.Steps(1);
        Assert.Equal(1, rightProbe.PointerDowns);
        Assert.Equal(0, leftProbe.PointerDowns);
        Assert.Equal(0, behindProbe.PointerDowns);

        var all = new List<RaycastHit>();
        Assert.Equal(2, engine.Physics.RaycastAll(ray, 100f, all));
        Assert.Same(right, all[0].Collider);
        Assert.True(all[1].Distance > all[0].Distance);
        Assert.False(engine.Physics.Raycast(ray, 5f, out _));
        _ = left;
    }

    [Theory]
    [InlineData(10f, 0f, 2)]     // both boxes lie on the segment
    [InlineData(5f, 0f, 1)]      // the far box is beyond its end
    [InlineData(6.3f, 0.5f, 1)]  // its end reaches the far box's face, but the segment stops short of it
    [InlineData(0f, 0f, 0)]      // the points meet: nothing, not a ray in no direction
    public void A_segment_lists_only_what_lies_between_its_ends(float endZ, float stopShort, int expected)
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Box("Near", new Vector3(0f, 0f, 3f));
        PhysicsFixture.Box("Far", new Vector3(0f, 0f, 6.5f));
        engine.Steps(1);
        var hits = new List<RaycastHit> { default };

        var added = engine.Physics.RaycastBetween(Vector3.Zero, new Vector3(0f, 0f, endZ), hits, stopShort);

        Assert.Equal(expected, added);
        Assert.Equal(expected + 1, hits.Count);
        Assert.Equal(new[] { "Near", "Far" }.Take(expected), hits.Skip(1).Select(h => h.Collider.SceneObject.Name));
    }

    [Fact]
    public void Rays_skip_triggers_unless_asked_and_report_the_body_of_a_child_collider()
    {
        using var engine = PhysicsFixture.Engine();
        var zone = new SceneObject("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        var crate = PhysicsFixture.Box("Crate", new Vector3(0f, 0f, 4f));
        crate.UseGravity = false;
        var lid = new SceneObject("Lid", crate.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var lidBox = lid.AddComponent<BoxCollider>();

        var ray = new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ);
        Assert.True(engine.Physics.Raycast(ray, 50f, out var hit));
        Assert.Same(lidBox, hit.Collider);
        Assert.Same(crate, hit.Rigidbody);
        Assert.True(engine.Physics.Raycast(ray, 50f, out var withTriggers, includeTriggers: true));
        Assert.Same(zoneBox, withTriggers.Collider);
        Assert.True(engine.Physics.Raycast(ray, 50f, out var past, includeTriggers: false, ignore: crate) is false || past.Collider != lidBox);
    }

    [Fact]
    public void Pointer_press_without_a_main_camera_does_nothing()
    {
        using var engine = PhysicsFixture.Engine();
        var (_, probe) = Target("Box", Vector3.Zero);
        Input.InjectPress(new Vector2(640f, 360f));
        engine.Steps(1);
        Assert.Equal(0, probe.PointerDowns);
    }

    [Fact]
    public void Bounds_follow_the_object_scale_and_rotation()
    {
        using var engine = PhysicsFixture.Engine();
        var obj = new SceneObject("Knife box");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 4f);
        box.Center = new Vector3(0.5f, 0f, 0f);

        var b = box.Bounds;
        Assert.Equal(new Vector3(2f, 2f, 3f), b.Center);
        Assert.Equal(new Vector3(2f, 2f, 4f), b.Size);
        Assert.True(b.Contains(new Vector3(2.9f, 2.9f, 4.9f)));
        Assert.False(b.Contains(new Vector3(3.1f, 2f, 3f)));

        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        b = box.Bounds;
        Assert.Equal(4f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);

        var capsuleObj = new SceneObject("Limb");
        var capsule = capsuleObj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        capsule.Direction = 0;
        Assert.Equal(new Vector3(1f, 0.2f, 0.2f), capsule.Bounds.Size);
        // The scaled shape in the world has the same extent as the bounds.
        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), 10f, out var hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(-0.5f, hit.Point.X, 3);
    }
}
