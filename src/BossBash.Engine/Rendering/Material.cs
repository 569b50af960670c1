using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture and named texture properties.</summary>
public sealed class Material
{
    public const string DetailMask = "_DetailMask";
    public const string DetailAlbedo = "_DetailAlbedoMap";

    private readonly Dictionary<string, Texture2D?> _textures = new();
    private Color _color = Color.White;
    private Texture2D? _mainTexture;
    private float _glossiness = 0.2f;
    private Color _emission = Color.Black;

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public string Name { get; }

    /// <summary>Bumped on every change so the host can skip unchanged materials.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    /// <summary>0 is matte, 1 is a tight highlight.</summary>
    public float Glossiness
    {
        get => _glossiness;
        set { _glossiness = MathUtil.Clamp01(value); Version++; }
    }

    public Color Emission
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Texture coordinates are multiplied by this (tiling of floors and walls).</summary>
    public System.Numerics.Vector2 Tiling { get; set; } = System.Numerics.Vector2.One;

    public bool Transparent { get; set; }

    /// <summary>Height of the moving waves the host draws on this surface, world units (0: a still surface).</summary>
    public float Waves { get; set; }

    /// <summary>Unlit materials ignore the sun (sky, particles, glowing signs).</summary>
    public bool Unlit { get; set; }

    public void SetTexture(string property, Texture2D? texture)
    {
        _textures[property] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public bool HasTexture(string property) => _textures.ContainsKey(property);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, _color)
        {
            _mainTexture = _mainTexture,
            _glossiness = _glossiness,
            _emission = _emission,
            Tiling = Tiling,
            Transparent = Transparent,
            Waves = Waves,
            Unlit = Unlit,
        };
        foreach (var (k, v) in _textures)
        {
            m._textures[k] = v;
        }
        return m;
    }

    public override string ToString() => $"material '{Name}'";
}
