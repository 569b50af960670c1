using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>Views drawn into a texture instead of the screen: a shop's 3D preview that the interface shows.</summary>
public sealed partial class ForwardRenderer
{
    /// <summary>
    /// Draws the view into <paramref name="target"/>, cleared to <paramref name="background"/> (null: the sky).
    /// Call between BeginDrawing and EndDrawing, before or after the screen's views; it leaves the screen bound.
    /// </summary>
    public void RenderToTexture(in CameraView camera, DrawList draws, BillboardList? billboards, SceneLighting lighting, RenderTexture2D target, Color? background)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (target.Id == 0 || w <= 0 || h <= 0) return;
        Raylib.BeginTextureMode(target);
        // Depth from the last frame must go even when the sky paints every pixel.
        Raylib.ClearBackground(background ?? Color.Black);
        RenderView(camera, draws, billboards, lighting, w, h, new RenderTarget(target, background));
        Raylib.EndTextureMode();
    }

    private readonly struct RenderTarget(RenderTexture2D target, Color? background)
    {
        public Color? Background { get; } = background;

        // The shadow pass leaves the default framebuffer bound.
        public void Rebind()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Id);
            Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        }
    }
}
