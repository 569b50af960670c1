using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>Draws what the engine's render model describes: every enabled camera's view, in depth order.</summary>
public sealed class SceneDrawer(ForwardRenderer renderer)
{
    // Designers' sun intensity is about 1 for a clear day; the shader's light scale wants a bit more.
    private const float SunScale = 2.1f;

    private readonly DrawList _draws = new();
    // What a camera that draws one object's tree sees (the boss's face close-up): collected beside the full list.
    private readonly DrawList _only = new();
    private BossBash.Engine.Core.Transform? _onlyRoot;
    private readonly BillboardList _billboards = new();
    private readonly SceneLighting _lighting = new();

    public GpuCache Cache { get; } = new();

    public ForwardRenderer Renderer => renderer;

    /// <summary>Time spent in the last frame computing skin matrices and queueing skinned meshes, in stopwatch ticks.</summary>
    public long LastSkinningTicks { get; private set; }

    /// <summary>Time spent in the last frame building the draw lists (before any GL call), in stopwatch ticks.</summary>
    public long LastCollectTicks { get; private set; }

    /// <summary>Meshes drawn in the last frame (all cameras).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draw calls the renderer issued in the last frame: every pass and camera, the sky included.</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw(BossBash.Engine.Rendering.RenderScene scene)
    {
        long start = Stopwatch.GetTimestamp();
        Cache.Collect();
        renderer.Quality = BossBash.Engine.Rendering.QualitySettings.Level;
        _onlyRoot = null;
        foreach (BossBash.Engine.Rendering.Camera c in scene.Cameras)
        {
            if (c.DrawOnly is { } root && c.IsActiveAndEnabled) _onlyRoot = root;
        }
        CollectMeshes(scene);
        CollectBillboards(scene);
        ApplyLighting(scene);
        LastCollectTicks = Stopwatch.GetTimestamp() - start;
        LastDrawCount = 0;
        int callsBefore = renderer.DrawCalls;
        var cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            BossBash.Engine.Rendering.Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            BossBash.Engine.Core.Transform t = cam.Transform;
            var view = new CameraView
            {
                Position = t.Position,
                Forward = t.Forward,
                Up = t.Up,
                FieldOfView = cam.FieldOfView,
                Near = cam.NearClip,
                Far = cam.FarClip,
            };
            bool subset = cam.DrawOnly != null && cam.DrawOnly == _onlyRoot;
            DrawList draws = subset ? _only : _draws;
            BillboardList? billboards = subset ? null : _billboards;
            if (cam.TargetTexture is { } target)
            {
                Color? background = cam.Background is { } bg ? GpuCache.ToRaylib(bg) : null;
                renderer.RenderToTexture(view, draws, billboards, _lighting, Cache.Targets.For(target), background);
            }
            else
            {
                renderer.Render(view, draws, billboards, _lighting);
            }
            LastDrawCount += draws.Count;
        }
        LastDrawCalls = renderer.DrawCalls - callsBefore;
    }

    private void CollectMeshes(BossBash.Engine.Rendering.RenderScene scene)
    {
        _draws.Clear();
        _only.Clear();
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            BossBash.Engine.Rendering.MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.Material == null || r.Mesh.Positions.Length == 0 || !r.IsActiveAndEnabled) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            // A pose that is not a number would only put NaN vertices on the GPU.
            if (!IsFinite(world)) continue;
            _draws.Add(Cache.MeshFor(r.Mesh), world, Cache.MaterialFor(r.Material), r.CastShadows, r.ReceiveShadows);
            SetBounds(_draws, r.Mesh, world);
            if (r.Emission != BossBash.Engine.Rendering.Color.Black) _draws.SetEmission(SceneLighting.Linear(GpuCache.ToRaylib(r.Emission)));
            if (Under(r.Transform))
            {
                _only.Add(Cache.MeshFor(r.Mesh), world, Cache.MaterialFor(r.Material), r.CastShadows, r.ReceiveShadows);
                SetBounds(_only, r.Mesh, world);
                if (r.Emission != BossBash.Engine.Rendering.Color.Black) _only.SetEmission(SceneLighting.Linear(GpuCache.ToRaylib(r.Emission)));
            }
        }
        long start = Stopwatch.GetTimestamp();
        var skinned = scene.SkinnedRenderers;
        Span<Vector3> linear = stackalloc Vector3[BossBash.Engine.Rendering.SkinWeights.MaxBones];
        for (int i = 0; i < skinned.Count; i++)
        {
            BossBash.Engine.Rendering.SkinnedMeshRenderer r = skinned[i];
            if (r.Mesh == null || r.Material == null || r.Mesh.Positions.Length == 0 || !r.IsActiveAndEnabled) continue;
            // A renderer with no sound pose yet (or no skin) is skipped rather than drawn torn.
            if (!r.UpdateSkin()) continue;
            ReadOnlySpan<BossBash.Engine.Rendering.Color> glow = r.BoneEmission;
            int n = Math.Min(glow.Length, linear.Length);
            for (int b = 0; b < n; b++) linear[b] = SceneLighting.Linear(GpuCache.ToRaylib(glow[b]));
            _draws.AddSkinned(Cache.MeshFor(r.Mesh), r.SkinMatrices, linear[..n], Cache.MaterialFor(r.Material), r.CastShadows, r.ReceiveShadows);
            if (r.MarkSpots.Length > 0) _draws.SetMarks(r.MarkSpots, r.MarkLooks);
            if (r.Emission != BossBash.Engine.Rendering.Color.Black) _draws.SetEmission(SceneLighting.Linear(GpuCache.ToRaylib(r.Emission)));
            if (Under(r.Transform))
            {
                _only.AddSkinned(Cache.MeshFor(r.Mesh), r.SkinMatrices, linear[..n], Cache.MaterialFor(r.Material), r.CastShadows, r.ReceiveShadows);
                if (r.Emission != BossBash.Engine.Rendering.Color.Black) _only.SetEmission(SceneLighting.Linear(GpuCache.ToRaylib(r.Emission)));
            }
        }
        LastSkinningTicks = Stopwatch.GetTimestamp() - start;
    }

    // The mesh's box as a sphere, carried into the world by the renderer's matrix (its largest axis scale).
    private bool Under(BossBash.Engine.Core.Transform t)
    {
        if (_onlyRoot == null) return false;
        for (BossBash.Engine.Core.Transform? p = t; p != null; p = p.Parent)
        {
            if (p == _onlyRoot) return true;
        }
        return false;
    }

    private static void SetBounds(DrawList draws, BossBash.Engine.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        (Vector3 min, Vector3 max) = mesh.Bounds;
        Vector3 centre = Vector3.Transform((min + max) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        draws.SetBounds(centre, (max - min).Length() * 0.5f * scale);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    private void ApplyLighting(BossBash.Engine.Rendering.RenderScene scene)
    {
        BossBash.Engine.Rendering.RenderSettings s = scene.Settings;
        SceneLighting l = _lighting;
        l.SkyZenith = GpuCache.ToRaylib(s.SkyTop);
        l.SkyHorizon = GpuCache.ToRaylib(s.SkyHorizon);
        l.SkyGround = GpuCache.ToRaylib(s.GroundColor);
        l.AmbientSky = GpuCache.ToRaylib(s.AmbientSky);
        l.AmbientGround = GpuCache.ToRaylib(s.AmbientGround);
        l.AmbientIntensity = s.AmbientIntensity;
        l.FogColor = GpuCache.ToRaylib(s.FogColor);
        l.FogStart = s.FogStart;
        l.FogEnd = s.FogEnd;

        BossBash.Engine.Rendering.Light? sun = FirstEnabled(scene.Lights);
        if (sun != null)
        {
            l.SunDirection = sun.Transform.Forward;
            l.SunColor = GpuCache.ToRaylib(sun.Color);
            l.SunIntensity = sun.Intensity * SunScale;
            l.SunShadows = sun.Shadows;
            l.ShadowStrength = sun.ShadowStrength;
            l.ShadowExtent = sun.ShadowExtent;
        }
        else
        {
            l.SunIntensity = 0;
            l.SunShadows = false;
        }
    }

    // The renderer sorts billboards per camera; their content is the same for every view.
    private void CollectBillboards(BossBash.Engine.Rendering.RenderScene scene)
    {
        _billboards.Clear();
        var systems = scene.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            BossBash.Engine.Rendering.ParticleSystem ps = systems[i];
            if (!ps.IsActiveAndEnabled) continue;
            BillboardBlend blend = ps.Additive ? BillboardBlend.Additive : BillboardBlend.Alpha;
            foreach (ref readonly BossBash.Engine.Rendering.Particle p in ps.Particles)
            {
                _billboards.Add(new Billboard
                {
                    Position = p.Position,
                    Size = new Vector2(ps.SizeAt(p)),
                    Color = GpuCache.ToRaylib(ps.ColorAt(p)),
                    Blend = blend,
                });
            }
        }
        var sprites = scene.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            BossBash.Engine.Rendering.SpriteRenderer sr = sprites[i];
            if (!sr.IsActiveAndEnabled) continue;
            _billboards.Add(new Billboard
            {
                Position = sr.Transform.Position,
                Size = sr.Size,
                Color = GpuCache.ToRaylib(sr.Color),
                Texture = Cache.TextureFor(sr.Texture),
            });
        }
    }

    private static BossBash.Engine.Rendering.Light? FirstEnabled(List<BossBash.Engine.Rendering.Light> lights)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled) return lights[i];
        }
        return null;
    }
}
