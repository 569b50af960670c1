using System.Numerics;
using BossBash.Desktop.Rendering;

namespace BossBash.Desktop.Tests;

/// <summary>The culling volume: what a camera and the sun's shadow box keep and drop.</summary>
public sealed class FrustumTests
{
    private static readonly CameraView Camera = new()
    {
        Position = Vector3.Zero,
        Forward = -Vector3.UnitZ,
        Up = Vector3.UnitY,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 100f,
    };

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]    // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -150f, 0.5f, false)]  // past the far plane
    [InlineData(0f, 0f, -100.3f, 0.5f, true)] // touching the far plane
    [InlineData(30f, 0f, -10f, 0.5f, false)]  // off to the right
    [InlineData(30f, 0f, -10f, 30f, true)]    // off to the right but big enough to reach in
    [InlineData(0f, 9f, -10f, 1f, false)]     // above a 60° view at 10 m (edge at 5.77 m)
    [InlineData(0f, 5f, -10f, 1f, true)]      // just inside the top edge
    [InlineData(0f, 0f, 0.05f, 0.5f, true)]   // around the camera itself
    public void A_camera_keeps_what_its_view_reaches(float x, float y, float z, float radius, bool kept)
    {
        var volume = Frustum.ForCamera(Camera, 16f / 9f);
        Assert.Equal(kept, volume.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_negative_radius_is_never_culled()
    {
        var volume = Frustum.ForCamera(Camera, 1f);
        Assert.True(volume.Intersects(new Vector3(0f, 0f, 1000f), -1f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9f, 0f, 0f, true)]
    [InlineData(12f, 0f, 0f, false)]   // beside the 10 m box
    [InlineData(0f, 0f, 50f, true)]    // nearer the sun, inside the depth range
    [InlineData(0f, 0f, -30f, false)]  // past the box's far end
    public void An_orthographic_sun_box_keeps_its_square_and_depth(float x, float y, float z, bool kept)
    {
        // The sun looks down -Z from 60 m away at the origin; the box is 20 m square and 70 m deep.
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 0f, 60f), Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreateOrthographicOffCenter(-10f, 10f, -10f, 10f, 0.5f, 70f);
        var volume = new Frustum(view * proj);
        Assert.Equal(kept, volume.Intersects(new Vector3(x, y, z), 1f));
    }
}
