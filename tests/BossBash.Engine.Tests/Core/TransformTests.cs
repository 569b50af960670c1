using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_the_hierarchy_and_reparenting_keeps_it()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Null(parent.Transform.Find("child"));
    }

    [Fact]
    public void Setting_world_position_of_a_child_under_a_scaled_parent_lands_there()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(1, 1, 1);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.Position = new Vector3(5, 3, -1);
        Near(new Vector3(5, 3, -1), child.Transform.Position);
        Near(new Vector3(2, 1, -1), child.Transform.LocalPosition);
    }

    [Fact]
    public void Find_returns_only_direct_children()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        new SceneObject("c", b.Transform);
        Assert.Same(b.Transform, a.Transform.Find("b"));
        Assert.Null(a.Transform.Find("c"));
        Assert.NotNull(a.Transform.FindDeep("c"));
    }

    [Fact]
    public void A_cycle_in_the_hierarchy_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-20f, 170f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Camera_ray_through_the_screen_centre_points_forward_and_projects_back()
    {
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.Transform.LookAt(new Vector3(0, 2, 0));
        var camera = cam.AddComponent<Camera>();
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Near(Vector3.UnitZ, ray.Direction);
        // Right-handed: looking along +Z with +Y up, the viewer's right is -X.
        var right = camera.WorldToScreenPoint(new Vector3(-3, 2, 0));
        Assert.True(right.X > Screen.Width / 2f, "a point to the viewer's right is right of centre");
        var back = camera.ScreenPointToRay(new Vector2(right.X, right.Y));
        Near(Vector3.Normalize(new Vector3(-3, 0, 10)), back.Direction);
    }
}
