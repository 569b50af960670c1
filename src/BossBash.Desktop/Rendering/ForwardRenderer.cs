using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>
/// Forward renderer: sky, sun shadow map, lit meshes, then billboards. Call <see cref="Render"/> between
/// BeginDrawing and EndDrawing; it leaves rlgl in the 2D screen state for the UI.
/// Matrices handed to raylib use raylib's column-vector layout; draw items use System.Numerics' and are transposed here.
/// </summary>
public sealed unsafe partial class ForwardRenderer : IDisposable
{
    private const int ShadowSlot = 10;

    private readonly Shader _lit;
    private readonly Shader _sky;
    private readonly Shader _depth;
    private readonly Shader _litSkinned;
    private readonly Shader _depthSkinned;
    private readonly Shader _litInstanced;
    private readonly Shader _depthInstanced;
    private Material _litInstancedMaterial;
    private Material _depthInstancedMaterial;
    private readonly LitLocations _instLoc;
    private readonly SkyLocations _instSkyLoc;
    private readonly InstanceBatches _batches = new();
    private Material _litMaterial;
    private Material _depthMaterial;
    private Material _litSkinnedMaterial;
    private Material _depthSkinnedMaterial;
    private readonly Texture2D _white;
    private readonly Texture2D _particle;
    private ShadowMap? _shadowMap;
    private int _quality = 2;
    private bool _multisample;
    private bool _multisampleKnown;

    private readonly LitLocations _litLoc;
    private readonly SkyLocations _skyLoc;
    private readonly SkyLocations _litSkyLoc;
    private readonly LitLocations _skinLoc;
    private readonly SkyLocations _skinSkyLoc;
    private readonly int _skinGlowLoc;
    private readonly int _markCountLoc;
    private readonly int _markSpotsLoc;
    private readonly int _markLooksLoc;

    private int[] _transparentOrder = new int[64];
    private float[] _transparentDepth = new float[64];
    // Far first; additive after alpha at equal depth so glow sits on top. Cached: Array.Sort with an IComparer
    // wraps it in a new delegate on every call.
    private static readonly Comparison<Billboard> FarToNear = static (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Blend.CompareTo(b.Blend);
    };

    public ForwardRenderer()
    {
        _lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment, "lit");
        _sky = LoadShader(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "depth");
        _litSkinned = LoadShader(Shaders.LitSkinnedVertex, Shaders.LitSkinnedFragment, "skinned lit");
        _depthSkinned = LoadShader(Shaders.DepthSkinnedVertex, Shaders.DepthFragment, "skinned depth");
        _litInstanced = LoadShader(Shaders.LitInstancedVertex, Shaders.LitFragment, "instanced lit");
        _depthInstanced = LoadShader(Shaders.DepthInstancedVertex, Shaders.DepthFragment, "instanced depth");
        // Raylib feeds the instances' matrices to the attribute in the model matrix's slot.
        _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Image soft = Raylib.GenImageGradientRadial(64, 64, 0.1f, Color.White, new Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.GenTextureMipmaps(ref _particle);
        Raylib.SetTextureFilter(_particle, TextureFilter.Trilinear);

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _litSkinnedMaterial = Raylib.LoadMaterialDefault();
        _litSkinnedMaterial.Shader = _litSkinned;
        _depthSkinnedMaterial = Raylib.LoadMaterialDefault();
        _depthSkinnedMaterial.Shader = _depthSkinned;
        _litInstancedMaterial = Raylib.LoadMaterialDefault();
        _litInstancedMaterial.Shader = _litInstanced;
        _depthInstancedMaterial = Raylib.LoadMaterialDefault();
        _depthInstancedMaterial.Shader = _depthInstanced;

        _litLoc = new LitLocations(_lit);
        _skyLoc = new SkyLocations(_sky);
        _litSkyLoc = new SkyLocations(_lit);
        Raylib.SetShaderValue(_lit, _litLoc.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        _skinLoc = new LitLocations(_litSkinned);
        _skinSkyLoc = new SkyLocations(_litSkinned);
        _skinGlowLoc = Raylib.GetShaderLocation(_litSkinned, "boneGlow");
        _markCountLoc = Raylib.GetShaderLocation(_litSkinned, "markCount");
        _markSpotsLoc = Raylib.GetShaderLocation(_litSkinned, "markSpots");
        _markLooksLoc = Raylib.GetShaderLocation(_litSkinned, "markLooks");
        Raylib.SetShaderValue(_litSkinned, _skinLoc.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        _instLoc = new LitLocations(_litInstanced);
        _instSkyLoc = new SkyLocations(_litInstanced);
        Raylib.SetShaderValue(_litInstanced, _instLoc.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>0 = battery saver (no shadows, no multisampling); 1 = 1024² shadows; 2 and up = 2048² shadows.</summary>
    public int Quality
    {
        get => _quality;
        set => _quality = Math.Max(0, value);
    }

    /// <summary>Soft round texture used by billboards that bring none.</summary>
    public Texture2D ParticleTexture => _particle;

    /// <summary>Draw calls issued since the renderer was made (meshes in every pass, and the sky); frames count the difference.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>White 1×1 texture, the stand-in for "no texture".</summary>
    public Texture2D WhiteTexture => _white;

    /// <summary>Shadow map texels per side at the current quality; 0 when shadows are off.</summary>
    public int ShadowMapSize => _quality <= 0 ? 0 : _quality == 1 ? 1024 : 2048;

    public void Render(in CameraView camera, DrawList draws, BillboardList? billboards, SceneLighting lighting)
    {
        int fbw = Raylib.GetRenderWidth();
        int fbh = Raylib.GetRenderHeight();
        if (fbw <= 0 || fbh <= 0) return;
        ApplyMultisample(_quality > 0);
        RenderView(camera, draws, billboards, lighting, fbw, fbh, null);
    }

    // One view into the bound framebuffer: the screen, or a render target (then its background replaces the sky
    // when given, and the target is bound again after the shadow pass).
    private void RenderView(in CameraView camera, DrawList draws, BillboardList? billboards, SceneLighting lighting, int fbw, int fbh, RenderTarget? target)
    {
        float aspect = fbw / (float)fbh;
        _cameraVolume = Frustum.ForCamera(camera, aspect);
        _lastSurface = null;
        Matrix4x4 view = Raymath.MatrixLookAt(camera.Position, camera.Position + camera.Forward, camera.Up);
        Matrix4x4 proj = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.Near, camera.Far);

        Vector3 toSun = -Vector3.Normalize(lighting.SunDirection);
        bool shadows = _quality > 0 && lighting.SunShadows;
        Matrix4x4 lightViewProj = Matrix4x4.Identity;
        if (shadows)
        {
            EnsureShadowMap(ShadowMapSize);
            lightViewProj = ComputeLightViewProj(camera, aspect, lighting, out Matrix4x4 lightView, out Matrix4x4 lightProj);
            RenderShadowPass(draws, lightView, lightProj, fbw, fbh);
            target?.Rebind();
        }

        SetSkyUniforms(_sky, _skyLoc, lighting, toSun);
        SetSkyUniforms(_lit, _litSkyLoc, lighting, toSun);
        SetSkyUniforms(_litSkinned, _skinSkyLoc, lighting, toSun);
        SetSkyUniforms(_litInstanced, _instSkyLoc, lighting, toSun);
        if (target is { Background: { } background }) Raylib.ClearBackground(background);
        else DrawSky(view, proj, fbw, fbh);

        SetFrameUniforms(_lit, _litLoc, camera, lighting, shadows, lightViewProj);
        SetFrameUniforms(_litSkinned, _skinLoc, camera, lighting, shadows, lightViewProj);
        SetFrameUniforms(_litInstanced, _instLoc, camera, lighting, shadows, lightViewProj);
        Begin3D(view, proj);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap!.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
        }

        DrawOpaque(draws);
        DrawTransparent(draws, camera);
        if (billboards != null && billboards.Count > 0) DrawBillboards(billboards, camera);

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
    }

    private void ApplyMultisample(bool on)
    {
        if (_multisampleKnown && _multisample == on) return;
        _multisampleKnown = true;
        _multisample = on;
        GlState.SetMultisample(on);
    }

    private void EnsureShadowMap(int size)
    {
        if (_shadowMap != null && _shadowMap.Size == size) return;
        _shadowMap?.Dispose();
        _shadowMap = new ShadowMap(size);
    }

    // The sun's orthographic box covers a square around the camera's focus (a point ahead of it), snapped to
    // whole texels so shadows do not crawl as the camera moves.
    private Matrix4x4 ComputeLightViewProj(in CameraView cam, float aspect, SceneLighting lighting, out Matrix4x4 lightView, out Matrix4x4 lightProj)
    {
        _ = aspect;
        Vector3 dir = Vector3.Normalize(lighting.SunDirection);
        float radius = MathF.Max(1f, lighting.ShadowExtent);
        Vector3 centre = cam.Position + Vector3.Normalize(cam.Forward) * radius;

        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 rot = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        Vector3 ls = Raymath.Vector3Transform(centre, rot);
        float texel = 2f * radius / _shadowMap!.Size;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        centre = Raymath.Vector3Transform(ls, Raymath.MatrixInvert(rot));

        // Casters well outside the box (a tall building behind the camera) still throw their shadows in.
        float back = radius + 60f;
        lightView = Raymath.MatrixLookAt(centre - dir * back, centre, up);
        lightProj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.5f, back + radius);
        _lightVolume = new Frustum(Matrix4x4.CreateLookAt(centre - dir * back, centre, up)
            * Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0.5f, back + radius));
        _shadowTexel = 1f / _shadowMap.Size;
        _shadowNormalOffset = texel * 1.2f;
        return Raymath.MatrixMultiply(lightView, lightProj);
    }

    private float _shadowTexel;
    private float _shadowNormalOffset;
    private Frustum _cameraVolume;
    private Frustum _lightVolume;
    // The material whose uniforms the lit shaders hold now, and the per-item values beside them.
    private SurfaceMaterial? _lastSurface;
    private uint _lastShader;
    private int _lastReceive = -1;
    private Vector3 _lastEmission;

    private void RenderShadowPass(DrawList draws, in Matrix4x4 lightView, in Matrix4x4 lightProj, int fbw, int fbh)
    {
        _shadowMap!.Begin();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(lightProj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.EnableDepthTest();
        // Both faces go in, so open meshes cast too; the normal offset in the lit shader handles acne.
        Rlgl.DisableBackfaceCulling();
        ReadOnlySpan<DrawItem> items = draws.Items;
        _batches.Begin(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (item.CastShadows && !item.Material.Transparent && item.SkinCount == 0 && _lightVolume.Intersects(item.BoundsCentre, item.BoundsRadius))
            {
                _batches.Add(i, item, byMaterial: false);
            }
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (!item.CastShadows || item.Material.Transparent) continue;
            if (!_lightVolume.Intersects(item.BoundsCentre, item.BoundsRadius)) continue;
            (bool grouped, int count) = _batches.At(i, out Matrix4x4[] transforms);
            if (grouped)
            {
                if (count == 0) continue;
                DrawCalls++;
                Raylib.DrawMeshInstanced(item.Mesh, _depthInstancedMaterial, transforms, count);
                ReleaseInstanceSlots(item.Mesh);
                continue;
            }
            DrawCalls++;
            if (item.SkinCount > 0) DrawSkinned(item, draws, _depthSkinnedMaterial);
            else Raylib.DrawMesh(item.Mesh, _depthMaterial, Matrix4x4.Transpose(item.World));
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        ShadowMap.End(fbw, fbh);
    }

    private void DrawSky(in Matrix4x4 view, in Matrix4x4 proj, int fbw, int fbh)
    {
        Matrix4x4 invViewProj = Raymath.MatrixInvert(Raymath.MatrixMultiply(view, proj));
        Raylib.SetShaderValueMatrix(_sky, _skyLoc.InvViewProj, invViewProj);
        Raylib.SetShaderValue(_sky, _skyLoc.Viewport, new Vector4(0, 0, fbw, fbh), ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_sky);
        DrawCalls++;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
        Raylib.EndShaderMode();
    }

    private static void SetSkyUniforms(Shader s, SkyLocations loc, SceneLighting l, Vector3 toSun)
    {
        Raylib.SetShaderValue(s, loc.Zenith, SceneLighting.Linear(l.SkyZenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Horizon, SceneLighting.Linear(l.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Ground, SceneLighting.Linear(l.SkyGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunColor, SceneLighting.Linear(l.SunColor, l.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Exposure, l.Exposure, ShaderUniformDataType.Float);
    }

    private void SetFrameUniforms(Shader shader, LitLocations loc, in CameraView cam, SceneLighting l, bool shadows, in Matrix4x4 lightViewProj)
    {
        Raylib.SetShaderValue(shader, loc.ViewPos, cam.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.AmbientSky, SceneLighting.Linear(l.AmbientSky, l.AmbientIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.AmbientGround, SceneLighting.Linear(l.AmbientGround, l.AmbientIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogColor, SceneLighting.Linear(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogStart, l.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.FogEnd, l.FogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.ShadowStrength, l.ShadowStrength, ShaderUniformDataType.Float);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(shader, loc.LightViewProj, lightViewProj);
            Raylib.SetShaderValue(shader, loc.ShadowTexel, _shadowTexel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.ShadowNormalOffset, _shadowNormalOffset, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.ShadowBias, 0.0015f, ShaderUniformDataType.Float);
        }
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }

    private void DrawOpaque(DrawList draws)
    {
        ReadOnlySpan<DrawItem> items = draws.Items;
        _batches.Begin(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (item.SkinCount == 0 && item.Material.Waves <= 0f && !item.Material.Transparent && _cameraVolume.Intersects(item.BoundsCentre, item.BoundsRadius))
            {
                _batches.Add(i, item, byMaterial: true);
            }
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (item.Material.Transparent || !_cameraVolume.Intersects(item.BoundsCentre, item.BoundsRadius)) continue;
            (bool grouped, int count) = _batches.At(i, out Matrix4x4[] transforms);
            if (!grouped) DrawLit(item, draws);
            else if (count > 0) DrawLitInstanced(item, transforms, count);
        }
    }

    private void DrawTransparent(DrawList draws, in CameraView cam)
    {
        var items = draws.Items;
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].Material.Transparent || !_cameraVolume.Intersects(items[i].BoundsCentre, items[i].BoundsRadius)) continue;
            if (n == _transparentOrder.Length)
            {
                Array.Resize(ref _transparentOrder, n * 2);
                Array.Resize(ref _transparentDepth, n * 2);
            }
            var w = items[i].World;
            _transparentOrder[n] = i;
            _transparentDepth[n] = -Vector3.DistanceSquared(new Vector3(w.M41, w.M42, w.M43), cam.Position);
            n++;
        }
        if (n == 0) return;
        Array.Sort(_transparentDepth, _transparentOrder, 0, n);
        // Copies of one mesh and material (a row of bottles, the shards of two like props) go in one call, at the
        // place of the farthest: between copies of a small glass thing the order does not show.
        _batches.Begin(items.Length);
        for (int k = 0; k < n; k++)
        {
            ref readonly DrawItem item = ref items[_transparentOrder[k]];
            if (item.SkinCount == 0 && item.Material.Waves <= 0f) _batches.Add(_transparentOrder[k], item, byMaterial: true);
        }
        Rlgl.DisableDepthMask();
        for (int k = 0; k < n; k++)
        {
            int i = _transparentOrder[k];
            (bool grouped, int count) = _batches.At(i, out Matrix4x4[] transforms);
            if (!grouped) DrawLit(items[i], draws);
            else if (count > 0) DrawLitInstanced(items[i], transforms, count);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawLit(in DrawItem item, DrawList draws)
    {
        bool skinned = item.SkinCount > 0;
        Shader shader = skinned ? _litSkinned : _lit;
        SetSurface(item, shader, skinned ? _skinLoc : _litLoc, skinned ? _litSkinnedMaterial : _litMaterial);
        DrawCalls++;
        if (!skinned)
        {
            Raylib.DrawMesh(item.Mesh, _litMaterial, Matrix4x4.Transpose(item.World));
            return;
        }
        fixed (Vector3* glow = draws.BoneEmission.Slice(item.SkinStart, item.SkinCount))
        {
            Raylib.SetShaderValueV(shader, _skinGlowLoc, glow, ShaderUniformDataType.Vec3, item.SkinCount);
        }
        int marks = Math.Min(item.MarkCount, Shaders.MaxMarks);
        Raylib.SetShaderValue(shader, _markCountLoc, marks, ShaderUniformDataType.Int);
        if (marks > 0)
        {
            fixed (Vector4* spots = draws.MarkSpots.Slice(item.MarkStart, marks))
            fixed (Vector2* looks = draws.MarkLooks.Slice(item.MarkStart, marks))
            {
                Raylib.SetShaderValueV(shader, _markSpotsLoc, spots, ShaderUniformDataType.Vec4, marks);
                Raylib.SetShaderValueV(shader, _markLooksLoc, looks, ShaderUniformDataType.Vec2, marks);
            }
        }
        DrawSkinned(item, draws, _litSkinnedMaterial);
    }

    // One call for every copy of the group: they share the mesh, the material and the per-item values.
    private void DrawLitInstanced(in DrawItem item, Matrix4x4[] transforms, int count)
    {
        SetSurface(item, _litInstanced, _instLoc, _litInstancedMaterial);
        DrawCalls++;
        Raylib.DrawMeshInstanced(item.Mesh, _litInstancedMaterial, transforms, count);
        ReleaseInstanceSlots(item.Mesh);
    }

    // Raylib leaves the instance matrices' attributes switched on in the mesh's vertex array, pointing at a buffer it
    // has already freed: switched off again, a later plain draw of the mesh never reads them.
    private static void ReleaseInstanceSlots(Mesh mesh)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(Shaders.InstanceSlot + i);
        Rlgl.DisableVertexArray();
    }

    private void SetSurface(in DrawItem item, Shader shader, LitLocations loc, Material material)
    {
        SurfaceMaterial m = item.Material;
        MaterialMap* maps = material.Maps;
        maps[0].Texture = m.Albedo.Id != 0 ? m.Albedo : _white;
        maps[0].Color = m.Transparent ? m.BaseColor : m.BaseColor with { A = 255 };
        bool detail = m.HasDetail;
        maps[1].Texture = detail ? m.DetailMask : _white;
        maps[2].Texture = detail ? m.DetailAlbedo : _white;
        // Neighbouring draws mostly share a material (a level's walls, a pile of bricks): its uniforms go up once per run.
        bool sameShader = _lastSurface != null && _lastShader == shader.Id;
        if (!sameShader || !ReferenceEquals(_lastSurface, m))
        {
            _lastSurface = m;
            _lastShader = shader.Id;
            _lastReceive = -1;
            Raylib.SetShaderValue(shader, loc.UseDetail, !detail ? 0 : m.DetailMask.Id == m.DetailAlbedo.Id ? 2 : 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, loc.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, loc.UvScale, m.UvScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, loc.Specular, m.Specular, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.Glossiness, MathF.Max(1f, m.Glossiness), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.Waves, m.Waves, ShaderUniformDataType.Float);
            if (m.Waves > 0f) Raylib.SetShaderValue(shader, loc.Time, (float)Raylib.GetTime(), ShaderUniformDataType.Float);
            _lastEmission = m.Emission + item.Emission;
            Raylib.SetShaderValue(shader, loc.Emission, _lastEmission, ShaderUniformDataType.Vec3);
        }
        else if (m.Emission + item.Emission != _lastEmission)
        {
            _lastEmission = m.Emission + item.Emission;
            Raylib.SetShaderValue(shader, loc.Emission, _lastEmission, ShaderUniformDataType.Vec3);
        }
        int receive = item.ReceiveShadows ? 1 : 0;
        if (receive != _lastReceive)
        {
            _lastReceive = receive;
            Raylib.SetShaderValue(shader, loc.ReceiveShadows, receive, ShaderUniformDataType.Int);
        }
    }

    // Raylib uploads the mesh's bone matrices with the draw; they point at this frame's palette for the call only.
    private static void DrawSkinned(in DrawItem item, DrawList draws, Material material)
    {
        Mesh mesh = item.Mesh;
        fixed (Matrix4x4* palette = draws.SkinMatrices.Slice(item.SkinStart, item.SkinCount))
        {
            mesh.BoneMatrices = palette;
            mesh.BoneCount = item.SkinCount;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    private void DrawBillboards(BillboardList list, in CameraView cam)
    {
        Billboard[] items = list.Buffer;
        int count = list.Count;
        Vector3 fwd = Vector3.Normalize(cam.Forward);
        Vector3 right = Vector3.Normalize(Vector3.Cross(fwd, cam.Up));
        Vector3 up = Vector3.Cross(right, fwd);
        for (int i = 0; i < count; i++)
        {
            items[i].Depth = Vector3.Dot(items[i].Position - cam.Position, fwd);
        }
        items.AsSpan(0, count).Sort(FarToNear);

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BillboardBlend current = BillboardBlend.Alpha;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < count; i++)
        {
            ref Billboard b = ref items[i];
            if (b.Blend != current)
            {
                current = b.Blend;
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(current == BillboardBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            DrawQuad(b, right, up);
        }
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawQuad(in Billboard b, Vector3 right, Vector3 up)
    {
        Texture2D tex = b.Texture.Id != 0 ? b.Texture : _particle;
        Rectangle src = b.Source.Width > 0 && b.Source.Height > 0 ? b.Source : new Rectangle(0, 0, tex.Width, tex.Height);
        float u0 = src.X / tex.Width, v0 = src.Y / tex.Height;
        float u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;

        float c = MathF.Cos(b.Rotation), s = MathF.Sin(b.Rotation);
        Vector3 r = (right * c + up * s) * (b.Size.X * 0.5f);
        Vector3 u = (up * c - right * s) * (b.Size.Y * 0.5f);
        Vector3 p = b.Position;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(b.Color.R, b.Color.G, b.Color.B, b.Color.A);
        Rlgl.TexCoord2f(u0, v0);
        Vertex(p - r + u);
        Rlgl.TexCoord2f(u0, v1);
        Vertex(p - r - u);
        Rlgl.TexCoord2f(u1, v1);
        Vertex(p + r - u);
        Rlgl.TexCoord2f(u1, v0);
        Vertex(p + r + u);
        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Shader LoadShader(string vs, string fs, string name)
    {
        Shader s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} shader did not compile (see the log above)");
        }
        return s;
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _shadowMap = null;
        Raylib.UnloadTexture(_particle);
        // The materials share our shaders and the default texture; free only their map arrays.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.MemFree(_litSkinnedMaterial.Maps);
        Raylib.MemFree(_depthSkinnedMaterial.Maps);
        Raylib.MemFree(_litInstancedMaterial.Maps);
        Raylib.MemFree(_depthInstancedMaterial.Maps);
        _litInstancedMaterial.Maps = null;
        _depthInstancedMaterial.Maps = null;
        _litMaterial.Maps = null;
        _depthMaterial.Maps = null;
        _litSkinnedMaterial.Maps = null;
        _depthSkinnedMaterial.Maps = null;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_litSkinned);
        Raylib.UnloadShader(_depthSkinned);
        Raylib.UnloadShader(_litInstanced);
        Raylib.UnloadShader(_depthInstanced);
    }

    private sealed class SkyLocations(Shader s)
    {
        public readonly int Zenith = Raylib.GetShaderLocation(s, "skyZenith");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "skyHorizon");
        public readonly int Ground = Raylib.GetShaderLocation(s, "skyGround");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int Exposure = Raylib.GetShaderLocation(s, "exposure");
        public readonly int InvViewProj = Raylib.GetShaderLocation(s, "invViewProj");
        public readonly int Viewport = Raylib.GetShaderLocation(s, "viewport");
    }

    private sealed class LitLocations(Shader s)
    {
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogStart = Raylib.GetShaderLocation(s, "fogStart");
        public readonly int FogEnd = Raylib.GetShaderLocation(s, "fogEnd");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int ReceiveShadows = Raylib.GetShaderLocation(s, "receiveShadows");
        public readonly int UseDetail = Raylib.GetShaderLocation(s, "useDetail");
        public readonly int UvScale = Raylib.GetShaderLocation(s, "uvScale");
        public readonly int Specular = Raylib.GetShaderLocation(s, "specular");
        public readonly int Glossiness = Raylib.GetShaderLocation(s, "glossiness");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Waves = Raylib.GetShaderLocation(s, "waves");
        public readonly int Time = Raylib.GetShaderLocation(s, "time");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
        public readonly int ShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
    }
}
