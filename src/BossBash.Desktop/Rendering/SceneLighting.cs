using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>The sun, the ambient light and the sky. Colours are sRGB; intensities scale them in linear space.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.38f));
    public Color SunColor = new(255, 238, 212, 255);
    public float SunIntensity = 2.3f;
    public bool SunShadows = true;
    public float ShadowStrength = 0.85f;

    public Color AmbientSky = new(140, 170, 215, 255);
    public Color AmbientGround = new(110, 96, 84, 255);
    public float AmbientIntensity = 0.5f;

    public Color SkyZenith = new(48, 110, 206, 255);
    public Color SkyHorizon = new(186, 212, 236, 255);
    public Color SkyGround = new(120, 128, 136, 255);

    /// <summary>Fog rises from nothing at <see cref="FogStart"/> to full <see cref="FogColor"/> at <see cref="FogEnd"/>.</summary>
    public Color FogColor = new(200, 222, 240, 255);
    public float FogStart = 40f;
    public float FogEnd = 160f;
    public float Exposure = 0.9f;

    /// <summary>Half the side of the area around the camera's focus that receives shadows.</summary>
    public float ShadowExtent = 18f;

    internal static Vector3 Linear(Color c, float scale = 1f) => new Vector3(
        MathF.Pow(c.R / 255f, 2.2f), MathF.Pow(c.G / 255f, 2.2f), MathF.Pow(c.B / 255f, 2.2f)) * scale;
}
