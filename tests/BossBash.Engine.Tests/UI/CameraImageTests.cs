using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Engine.Tests.UI;

/// <summary>The engine side of 3D previews in the interface: a camera that draws into a texture an image shows.</summary>
public sealed class CameraImageTests : IDisposable
{
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_camera_drawing_into_a_texture_is_never_the_main_camera_and_takes_the_texture_shape()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var preview = new SceneObject("Preview").AddComponent<Camera>();
        preview.TargetTexture = new RenderTexture("view", 400, 400);
        _engine.RunFrames(1, 1f / 60f);

        Assert.Null(Camera.Main);
        Assert.Equal(1f, preview.Aspect);

        var screen = new SceneObject("Screen").AddComponent<Camera>();
        _engine.RunFrames(1, 1f / 60f);
        Assert.Same(screen, Camera.Main);
        Assert.Equal(1280f / 720f, screen.Aspect);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(RenderTexture.MaxSize + 1, 10)]
    public void A_render_texture_without_a_usable_size_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture("bad", width, height));
    }

    [Fact]
    public void A_camera_image_is_drawn_but_lets_the_pointer_through_unless_told()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("View", canvas.Transform);
        o.AddComponent<RectTransform>().Stretch(0f, 0f, 0f, 0f);
        var image = o.AddComponent(new CameraImage { Texture = new RenderTexture("view", 64, 32) });
        _engine.RunFrames(1, 1f / 60f);

        Assert.Contains(image, _engine.UI.BuildDrawList());
        Assert.False(image.RaycastTarget);
        Assert.False(UISystem.IsPointerOverUI(new System.Numerics.Vector2(10f, 10f)));
    }
}
