using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Textures;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Levels;

namespace BossBash.Content.Levels;

/// <summary>What <see cref="Water.Build"/> made: the zone the water rules test and the splash volume.</summary>
public sealed record WaterParts(SceneObject Root, BoxCollider Zone, WaterTrigger Splash);

/// <summary>
/// A body of water: a translucent surface with moving waves over a box-shaped volume that splashes every body
/// entering it. The same box is the water zone the end-of-match rules and the shark test the pelvis against.
/// </summary>
public static class Water
{
    /// <summary>How far above the still surface a zone reaches by default, so a boss floating at the surface counts as in.</summary>
    public const float ZoneAboveSurface = 0.4f;

    public static readonly ObjectTemplate SplashTemplate = new("Splash", () =>
    {
        var o = new SceneObject("Splash");
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = 48;
        p.Burst = 30;
        p.Duration = 0.1f;
        p.LifetimeMin = 0.5f;
        p.LifetimeMax = 1.0f;
        p.SpeedMin = 2f;
        p.SpeedMax = 4.5f;
        p.SizeMin = 0.08f;
        p.SizeMax = 0.2f;
        p.EndSizeFactor = 1.6f;
        p.ConeAngle = 30f;
        p.GravityScale = 1f;
        p.StartColor = Color.FromHex(0xF2FAFF).WithAlpha(0.9f);
        p.EndColor = Color.FromHex(0xBFE3F0).WithAlpha(0f);
        p.DestroyWhenFinished = true;
        // The spray shoots up from the surface whatever the rotation it was made with.
        o.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return o;
    });

    /// <summary>Builds water over the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) from the floor up to the surface.</summary>
    public static WaterParts Build(string name, Vector2 min, Vector2 max, float surfaceY, float floorY, Color deep, float waves = 0.12f, AudioMixerGroup? outdoor = null, float zoneAbove = ZoneAboveSurface)
    {
        var root = new SceneObject(name);
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var size = new Vector2(max.X - min.X, max.Y - min.Y);

        var surface = new SceneObject("Surface", root.Transform);
        surface.Transform.Position = new Vector3(centre.X, surfaceY, centre.Z);
        var r = surface.AddComponent<MeshRenderer>();
        // About a cell per two units: fine enough for the swells, cheap enough for a whole sea.
        r.Mesh = Grid(size.X, size.Y, MathF.Max(size.X, size.Y) / 2f);
        r.CastShadows = false;
        r.Material = new Material(name + "Surface", deep.WithAlpha(0.72f))
        {
            MainTexture = LevelTextures.Water(),
            Tiling = new Vector2(0.25f, 0.25f),
            Glossiness = 0.9f,
            Transparent = true,
            Waves = waves,
        };

        var volume = new SceneObject("Volume", root.Transform);
        var top = surfaceY + zoneAbove;
        volume.Transform.Position = new Vector3(centre.X, (top + floorY) / 2f, centre.Z);
        var zone = volume.AddComponent<BoxCollider>();
        zone.Size = new Vector3(size.X, top - floorY, size.Y);
        zone.IsTrigger = true;
        var source = volume.AddComponent<AudioSource>();
        source.PlayOnStart = false;
        source.SpatialBlend = 0f;
        source.Volume = 0.8f;
        source.OutputGroup = outdoor;
        var splash = volume.AddComponent(new WaterTrigger { packSound = GameAudio.Pack("splash"), particle = SplashTemplate, source = source });
        return new WaterParts(root, zone, splash);
    }

    /// <summary>Makes a body float on the surface at <paramref name="surfaceY"/>, with lift for its weight.</summary>
    public static SwimObject Float(SceneObject o, float surfaceY, float buoyancy = 1.3f)
    {
        var mass = o.GetComponent<Rigidbody>()?.Mass ?? 1f;
        return o.AddComponent(new SwimObject { waterLevelY = surfaceY, bounceDamp = 0.25f, power = mass * buoyancy });
    }

    /// <summary>A flat grid in the XZ plane facing +Y with about <paramref name="cells"/> cells along its longer side.</summary>
    public static Mesh Grid(float width, float depth, float cells)
    {
        var b = new MeshBuilder();
        var nx = Math.Clamp((int)(cells * width / MathF.Max(width, depth)), 1, 160);
        var nz = Math.Clamp((int)(cells * depth / MathF.Max(width, depth)), 1, 160);
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var x = (i / (float)nx - 0.5f) * width;
                var z = (j / (float)nz - 0.5f) * depth;
                b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(x, z), Color.White);
            }
        }
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = j * (nx + 1) + i;
                var c = a + nx + 1;
                b.AddTriangle(a, c + 1, a + 1);
                b.AddTriangle(a, c, c + 1);
            }
        }
        return b.Build("WaterGrid", withColors: false);
    }

    /// <summary>A flat ring of foam at the shoreline, <paramref name="inner"/> to <paramref name="outer"/> from the centre.</summary>
    public static SceneObject Foam(Vector3 centre, float inner, float outer, Transform? parent = null)
    {
        var b = new MeshBuilder();
        const int segments = 72;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var wobble = 0.25f * MathF.Sin(a * 7f) + 0.15f * MathF.Sin(a * 13f + 1f);
            b.AddVertex(dir * (inner + wobble * 0.5f), Vector3.UnitY, new Vector2(0f, 0f), Color.White.WithAlpha(0.85f));
            b.AddVertex(dir * (outer + wobble), Vector3.UnitY, new Vector2(1f, 0f), Color.White.WithAlpha(0f));
        }
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            b.AddTriangle(k, k + 3, k + 1);
            b.AddTriangle(k, k + 2, k + 3);
        }
        var material = new Material("Foam", Color.White) { Transparent = true, Glossiness = 0.3f };
        return Shapes.Decor("Foam", b.Build("Foam"), material, centre, Quaternion.Identity, parent, castShadows: false);
    }
}
