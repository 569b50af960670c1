using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>A depth-only framebuffer the sun renders into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _fbo;

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) throw new InvalidOperationException("shadow map framebuffer could not be created");
        Rlgl.EnableFramebuffer(_fbo);
        DepthTextureId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, DepthTextureId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("shadow map framebuffer is incomplete");
        }
    }

    public int Size { get; }

    public uint DepthTextureId { get; private set; }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public static void End(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    public void Dispose()
    {
        if (DepthTextureId != 0) Rlgl.UnloadTexture(DepthTextureId);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        DepthTextureId = 0;
        _fbo = 0;
    }
}
