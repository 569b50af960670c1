using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>
/// GPU framebuffers for the engine's render textures, made on first use. One whose engine texture was collected
/// is freed on the main thread at the next <see cref="Collect"/>.
/// </summary>
public sealed class RenderTargets
{
    private readonly ConcurrentQueue<RenderTexture2D> _dead = new();
    private readonly ConditionalWeakTable<BossBash.Engine.Rendering.RenderTexture, GpuTarget> _targets = new();

    public int Created { get; private set; }

    /// <summary>The framebuffer of an engine render texture, made now if it has none.</summary>
    public RenderTexture2D For(BossBash.Engine.Rendering.RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out GpuTarget? g)) return g.Target;
        RenderTexture2D target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets.Add(texture, new GpuTarget(target, _dead));
        Created++;
        return target;
    }

    /// <summary>The texture an interface image shows; id 0 while no camera has drawn into it yet.</summary>
    public Texture2D TextureOf(BossBash.Engine.Rendering.RenderTexture? texture) =>
        texture != null && _targets.TryGetValue(texture, out GpuTarget? g) ? g.Target.Texture : default;

    public void Collect()
    {
        while (_dead.TryDequeue(out RenderTexture2D t)) Raylib.UnloadRenderTexture(t);
    }

    private sealed class GpuTarget(RenderTexture2D target, ConcurrentQueue<RenderTexture2D> graveyard) : IDisposable
    {
        private int _retired;

        public RenderTexture2D Target { get; } = target;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _retired, 1) == 0)
            {
                graveyard.Enqueue(Target);
                GC.SuppressFinalize(this);
            }
        }

        ~GpuTarget() => Dispose();
    }
}
