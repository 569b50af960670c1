using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, textures and materials, uploaded on first use and again when their version
/// changes. A copy whose engine object was collected is freed on the main thread at the next <see cref="Collect"/>.
/// </summary>
public sealed class GpuCache
{
    private readonly ConcurrentQueue<Mesh> _deadMeshes = new();
    private readonly ConcurrentQueue<uint> _deadTextures = new();
    private readonly ConditionalWeakTable<BossBash.Engine.Rendering.Texture2D, GpuTexture> _textures = new();
    private readonly ConditionalWeakTable<BossBash.Engine.Rendering.Material, MaterialEntry> _materials = new();

    public int MeshUploads { get; private set; }

    public int TextureUploads { get; private set; }

    /// <summary>The framebuffers cameras with a target texture draw into.</summary>
    public RenderTargets Targets { get; } = new();

    public Mesh MeshFor(BossBash.Engine.Rendering.Mesh mesh)
    {
        if (mesh.HostData is GpuMesh g && g.Version == mesh.Version) return g.Mesh;
        if (mesh.HostData is GpuMesh old) old.Dispose();
        var colors = mesh.Colors is { } cs ? ToRaylib(cs) : [];
        BossBash.Engine.Rendering.SkinWeights? skin = mesh.Skin;
        Mesh uploaded = MeshUpload.Upload(mesh.Positions, mesh.Normals, mesh.Uvs, colors, mesh.Indices,
            skin is null ? [] : skin.BoneIndices, skin is null ? [] : skin.Weights);
        mesh.HostData = new GpuMesh(uploaded, mesh.Version, _deadMeshes);
        MeshUploads++;
        return uploaded;
    }

    /// <summary>The GPU texture of an engine texture; id 0 for null.</summary>
    public Texture2D TextureFor(BossBash.Engine.Rendering.Texture2D? texture)
    {
        if (texture == null) return default;
        if (_textures.TryGetValue(texture, out GpuTexture? g))
        {
            if (g.Version == texture.Version) return g.Texture;
            _textures.Remove(texture);
            g.Dispose();
        }
        var pixels = MemoryMarshalPixels(texture.Pixels);
        Texture2D tex = TextureUpload.FromPixels(pixels, texture.Width, texture.Height, texture.Repeat);
        if (!texture.Smooth) Raylib.SetTextureFilter(tex, TextureFilter.Point);
        _textures.Add(texture, new GpuTexture(tex, texture.Version, _deadTextures));
        TextureUploads++;
        return tex;
    }

    /// <summary>The renderer's view of an engine material, refreshed when the material or its textures change.</summary>
    public SurfaceMaterial MaterialFor(BossBash.Engine.Rendering.Material material)
    {
        MaterialEntry entry = _materials.GetOrCreateValue(material);
        SurfaceMaterial s = entry.Surface;
        if (entry.Version != material.Version || !entry.Initialised)
        {
            entry.Version = material.Version;
            entry.Initialised = true;
            s.BaseColor = ToRaylib(material.Color);
            float g = material.Glossiness;
            s.Specular = 0.04f + 0.7f * g;
            s.Glossiness = 6f + 150f * g * g;
            s.Emission = SceneLighting.Linear(ToRaylib(material.Emission));
        }
        // Flags, tiling and texture contents can change without bumping the material's version.
        s.Transparent = material.Transparent;
        s.Unlit = material.Unlit;
        s.Waves = material.Waves;
        s.UvScale = material.Tiling;
        s.Albedo = TextureFor(material.MainTexture);
        s.DetailMask = TextureFor(material.GetTexture(BossBash.Engine.Rendering.Material.DetailMask));
        s.DetailAlbedo = TextureFor(material.GetTexture(BossBash.Engine.Rendering.Material.DetailAlbedo));
        return s;
    }

    /// <summary>Frees GPU copies whose engine objects are gone. Main thread only.</summary>
    public void Collect()
    {
        while (_deadMeshes.TryDequeue(out Mesh m)) Raylib.UnloadMesh(m);
        while (_deadTextures.TryDequeue(out uint id)) Rlgl.UnloadTexture(id);
        Targets.Collect();
    }

    public static Color ToRaylib(BossBash.Engine.Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color[] ToRaylib(BossBash.Engine.Rendering.Color[] cs)
    {
        var r = new Color[cs.Length];
        for (int i = 0; i < cs.Length; i++) r[i] = ToRaylib(cs[i]);
        return r;
    }

    // The engine stores 0xAABBGGRR, which is RGBA byte order in memory on little-endian machines.
    private static ReadOnlySpan<Color> MemoryMarshalPixels(uint[] pixels)
    {
        if (!BitConverter.IsLittleEndian)
        {
            var c = new Color[pixels.Length];
            for (int i = 0; i < c.Length; i++)
            {
                uint p = pixels[i];
                c[i] = new Color((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
            }
            return c;
        }
        return System.Runtime.InteropServices.MemoryMarshal.Cast<uint, Color>(pixels);
    }

    private sealed class MaterialEntry
    {
        public readonly SurfaceMaterial Surface = new();
        public int Version;
        public bool Initialised;
    }

    // Finalizers run on the GC thread, where GL must not be called: they only queue the ids.
    private sealed class GpuMesh(Mesh mesh, int version, ConcurrentQueue<Mesh> graveyard) : IDisposable
    {
        private int _retired;

        public Mesh Mesh { get; } = mesh;

        public int Version { get; } = version;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _retired, 1) == 0)
            {
                graveyard.Enqueue(Mesh);
                GC.SuppressFinalize(this);
            }
        }

        ~GpuMesh() => Dispose();
    }

    private sealed class GpuTexture(Texture2D texture, int version, ConcurrentQueue<uint> graveyard) : IDisposable
    {
        private int _retired;

        public Texture2D Texture { get; } = texture;

        public int Version { get; } = version;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _retired, 1) == 0)
            {
                graveyard.Enqueue(Texture.Id);
                GC.SuppressFinalize(this);
            }
        }

        ~GpuTexture() => Dispose();
    }
}
