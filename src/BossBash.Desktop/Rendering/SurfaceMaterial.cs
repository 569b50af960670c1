using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>What the lit shader needs of a material. Textures with id 0 mean "none".</summary>
public sealed class SurfaceMaterial
{
    /// <summary>Base colour in sRGB; its alpha counts only when <see cref="Transparent"/> is set.</summary>
    public Color BaseColor = Color.White;

    /// <summary>Drawn blended, after the opaque surfaces, far to near.</summary>
    public bool Transparent;

    /// <summary>Ignores the sun and the ambient light: the colour shows as it is (glowing signs, backdrops).</summary>
    public bool Unlit;

    /// <summary>Wave height of an animated water surface, world units; 0 for everything else.</summary>
    public float Waves;

    public Texture2D Albedo;

    /// <summary>Where red × alpha of the mask is set, <see cref="DetailAlbedo"/> replaces the albedo.</summary>
    public Texture2D DetailMask;

    public Texture2D DetailAlbedo;

    /// <summary>Tiling of the albedo texture.</summary>
    public Vector2 UvScale = Vector2.One;

    /// <summary>Specular strength (0 = matte).</summary>
    public float Specular = 0.25f;

    /// <summary>Blinn-Phong exponent.</summary>
    public float Glossiness = 24f;

    /// <summary>Emitted light, linear, added after lighting.</summary>
    public Vector3 Emission;


    public bool HasDetail => DetailMask.Id != 0 && DetailAlbedo.Id != 0;
}
