namespace BossBash.Engine.Rendering;

/// <summary>What the host draws: the enabled renderers, cameras, lights, particles and sprites of the scene.</summary>
public sealed class RenderScene
{
    public List<MeshRenderer> Renderers { get; } = new();

    public List<SkinnedMeshRenderer> SkinnedRenderers { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<ParticleSystem> ParticleSystems { get; } = new();

    // Particle buffers of finished systems by length: a burst of dust per broken prop takes one back instead of a new one.
    private readonly Dictionary<int, Stack<Particle[]>> _spareParticles = new();

    internal Particle[]? TakeParticles(int length) =>
        _spareParticles.TryGetValue(length, out var spare) && spare.TryPop(out var buffer) ? buffer : null;

    internal void GiveBackParticles(Particle[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }
        if (!_spareParticles.TryGetValue(buffer.Length, out var spare))
        {
            spare = new Stack<Particle[]>();
            _spareParticles.Add(buffer.Length, spare);
        }
        spare.Push(buffer);
    }

    /// <summary>Particle buffers waiting for a system to use them again.</summary>
    public int SpareParticleBuffers
    {
        get
        {
            var n = 0;
            foreach (var s in _spareParticles.Values)
            {
                n += s.Count;
            }
            return n;
        }
    }

    public List<SpriteRenderer> Sprites { get; } = new();

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public RenderSettings Settings { get; set; } = new();

    /// <summary>The first enabled camera marked main, else the first enabled camera that draws to the screen.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
                if (c.TargetTexture is null)
                {
                    first ??= c;
                }
            }
            return first;
        }
    }

    /// <summary>The sun: the first enabled light.</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;
}

public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = Color.FromHex(0x5A9BE0);

    public Color SkyHorizon { get; set; } = Color.FromHex(0xCFE6F7);

    public Color GroundColor { get; set; } = Color.FromHex(0x6B6258);

    public Color AmbientSky { get; set; } = Color.FromHex(0x9FB8D8);

    public Color AmbientGround { get; set; } = Color.FromHex(0x5E5448);

    public float AmbientIntensity { get; set; } = 0.55f;

    public Color FogColor { get; set; } = Color.FromHex(0xCFE0EE);

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 160f;
}
