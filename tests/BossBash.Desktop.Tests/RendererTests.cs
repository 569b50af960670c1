/*
 * Exercises the forward renderer directly, with raylib meshes and hand-made materials, and judges
 * it by pixels read back from the window. Each test builds its draw list inside gpu.Run, renders
 * through Frame, and looks up colours with Pixel, which projects a world point through the same
 * default view. Only plain colours, brightnesses and counts leave gpu.Run, and the assertions
 * compare those. Images, meshes and textures made through raylib are not garbage collected, so
 * each test unloads its own after sampling.
 */
using System.Numerics;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Tests.Support;
using Raylib_cs;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class RendererTests(GpuFixture gpu)
{
    // A floating box with the sun coming in at 45° along +x: its shadow lands on the ground at x in [0.5, 2.5].
    private static readonly Vector3 Shadowed = new(1.5f, 0, 0);
    /// <summary>
    /// This point is on the side the sun comes from, clear of the box's shadow, and serves as the
    /// reference brightness.
    /// </summary>
    private static readonly Vector3 Lit = new(-2f, 0, 0);
    /// <summary>
    /// Pixel projects through this view too, so moving it moves the sample points along with the
    /// picture.
    /// </summary>
    private static readonly CameraView View = CameraView.LookAt(new Vector3(0, 9, 5), Vector3.Zero, 50f);

    /// <summary>
    /// Fog starts far beyond the roughly 10 units between camera and ground, so it cannot tint the
    /// samples. Full shadow strength widens the gap the shadow test measures.
    /// </summary>
    private static SceneLighting Sun() => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(1, -1, 0)),
        FogStart = 1000,
        FogEnd = 2000,
        ShadowStrength = 1,
    };

    /// <summary>
    /// Levels 2 and 1 must darken the point; level 0 must leave it within 5% of the lit one.
    /// </summary>
    [WindowTheory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_sun_casts_a_shadow_only_above_quality_zero(int quality, bool expectShadow)
    {
        var (shadowed, lit) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = quality };
            Mesh plane = Raylib.GenMeshPlane(20, 20, 1, 1);
            Mesh cube = Raylib.GenMeshCube(1, 1, 1);
            // Zero specular keeps highlights out, so brightness differences come from the shadow
            // alone.
            var ground = new SurfaceMaterial { BaseColor = new Color(200, 200, 200, 255), Specular = 0 };
            var list = new DrawList();
            list.Add(plane, Matrix4x4.Identity, ground);
            // The unit cube spans heights 1 to 2 and x from -0.5 to 0.5. At 45° its lower left
            // edge lands at -0.5 + 1 = 0.5 and its upper right edge at 0.5 + 2 = 2.5, which puts
            // the sample at 1.5 in the middle of the shadow.
            list.Add(cube, Matrix4x4.CreateTranslation(0, 1.5f, 0), ground);
            Image shot = Frame(r, list, null, Sun());
            Color s = Pixel(shot, Shadowed), l = Pixel(shot, Lit);
            Raylib.UnloadImage(shot);
            Raylib.UnloadMesh(plane);
            Raylib.UnloadMesh(cube);
            return (Luma(s), Luma(l));
        });

        if (expectShadow) Assert.True(shadowed < lit * 0.75f, $"shadowed {shadowed} vs lit {lit}");
        else Assert.InRange(shadowed, lit * 0.95f, lit * 1.05f);
    }

    [WindowFact]
    public void Where_the_detail_mask_is_set_the_detail_albedo_shows()
    {
        var (masked, clear) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = 0 };
            Mesh plane = Raylib.GenMeshPlane(8, 8, 1, 1);
            // Mask set on the half of the texture with u < 0.5 (world x < 0 on raylib's plane).
            var maskPx = new Color[16 * 16];
            // The unmasked half is black but opaque, so only the colour channels differ between
            // the halves.
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++) maskPx[y * 16 + x] = x < 8 ? Color.White : new Color(0, 0, 0, 255);
            }
            // Without repeat, filtering at the outer edge does not blend the masked side with the
            // opposite one.
            Texture2D mask = TextureUpload.FromPixels(maskPx, 16, 16, repeat: false);
            Texture2D red = TextureUpload.FromPixels(Enumerable.Repeat(new Color(200, 0, 0, 255), 4).ToArray(), 2, 2);
            var skin = new SurfaceMaterial { BaseColor = new Color(220, 220, 220, 255), DetailMask = mask, DetailAlbedo = red, Specular = 0 };
            var list = new DrawList();
            list.Add(plane, Matrix4x4.Identity, skin);
            Image shot = Frame(r, list, null, Sun());
            // The plane runs from -4 to 4, so x = -2 is u = 0.25 (texel 4, masked) and x = 2 is u
            // = 0.75 (texel 12, clear). Both lie well away from the seam at u = 0.5.
            Color m = Pixel(shot, new Vector3(-2, 0, 0)), c = Pixel(shot, new Vector3(2, 0, 0));
            Raylib.UnloadImage(shot);
            Raylib.UnloadTexture(mask);
            Raylib.UnloadTexture(red);
            Raylib.UnloadMesh(plane);
            return (m, c);
        });

        // The ratio of red to green holds whatever the lighting does to overall brightness; the
        // grey side needs its channels nearly equal.
        Assert.True(masked.R > masked.G * 3, $"masked side should be red: {masked}");
        Assert.True(Math.Abs(clear.R - clear.G) < 20, $"unmasked side should stay grey: {clear}");
    }

    [WindowFact]
    public void Billboards_draw_facing_the_camera_and_additive_ones_brighten()
    {
        var (before, after, alpha) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = 0 };
            Mesh plane = Raylib.GenMeshPlane(20, 20, 1, 1);
            var ground = new SurfaceMaterial { BaseColor = new Color(90, 90, 90, 255), Specular = 0 };
            var list = new DrawList();
            list.Add(plane, Matrix4x4.Identity, ground);
            // The same scene without sprites gives the base colour that the additive sprite must
            // add to.
            Image empty = Frame(r, list, null, Sun());
            var boards = new BillboardList();
            boards.Add(new Vector3(-2, 0.5f, 0), 1.5f, new Color(255, 120, 0, 255), BillboardBlend.Additive);
            boards.Add(new Vector3(2, 0.5f, 0), 1.5f, new Color(0, 0, 255, 255));
            Image shot = Frame(r, list, boards, Sun());
            // The first two samples share one world point, hence one pixel, so the difference
            // between them is the sprite's contribution. The third is the centre of the blue
            // sprite.
            var result = (Pixel(empty, new Vector3(-2, 0.5f, 0)), Pixel(shot, new Vector3(-2, 0.5f, 0)), Pixel(shot, new Vector3(2, 0.5f, 0)));
            Raylib.UnloadImage(empty);
            Raylib.UnloadImage(shot);
            Raylib.UnloadMesh(plane);
            return result;
        });

        // Additive blending can only raise the channels: orange adds much red and some green. The
        // blue sprite, in the default blend, must instead replace the grey of the ground.
        Assert.True(after.R > before.R + 60 && after.G > before.G + 20, $"additive spark: {before} -> {after}");
        Assert.True(alpha.B > 200 && alpha.R < 60, $"alpha sprite centre should be its colour: {alpha}");
    }

    [WindowFact]
    public void The_sky_fills_the_frame_with_a_gradient_from_horizon_to_zenith()
    {
        var (top, horizon) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = 0 };
            // The view is tilted up by atan 0.35, about 19°. With a 60° vertical field it covers
            // from about 49° above the horizon to 11° below it.
            var cam = CameraView.LookAt(Vector3.Zero, new Vector3(0, 0.35f, -1), 60f);
            Image shot = Frame(r, new DrawList(), null, new SceneLighting(), cam);
            // The rows are a few pixels in from the top and bottom edges. The draw list is empty,
            // so whatever shows there is sky.
            var c = (Raylib.GetImageColor(shot, GpuFixture.Width / 2, 2), Raylib.GetImageColor(shot, GpuFixture.Width / 2, GpuFixture.Height - 3));
            Raylib.UnloadImage(shot);
            return c;
        });

        // Deep blue above, paler towards the horizon; never the black of the cleared screen.
        Assert.True(top.B > top.R + 60, $"zenith {top}");
        Assert.True(horizon.R > top.R + 30, $"horizon {horizon} vs zenith {top}");
    }

    [WindowFact]
    public void Transparent_surfaces_blend_and_unlit_ones_show_their_colour_as_is()
    {
        var (blended, unlit) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = 0 };
            Mesh plane = Raylib.GenMeshPlane(20, 20, 1, 1);
            Mesh cube = Raylib.GenMeshCube(1, 1, 1);
            var green = new SurfaceMaterial { BaseColor = new Color(40, 200, 40, 255), Specular = 0 };
            // Alpha 128 is about one half: before lighting, red over the green ground gives
            // roughly (148, 100, 20), comfortably above the limits of 80 and 60.
            var glass = new SurfaceMaterial { BaseColor = new Color(255, 0, 0, 128), Transparent = true, Specular = 0 };
            var sign = new SurfaceMaterial { BaseColor = new Color(30, 60, 220, 255), Unlit = true };
            var list = new DrawList();
            list.Add(plane, Matrix4x4.Identity, green);
            // System.Numerics applies the left matrix first, so the cube is flattened and then
            // moved. The other order would scale the offset too. The pane spans heights 0.4 to
            // 0.6, and its top face is what gets sampled.
            list.Add(cube, Matrix4x4.CreateScale(2, 0.2f, 2) * Matrix4x4.CreateTranslation(-2, 0.5f, 0), glass);
            list.Add(cube, Matrix4x4.CreateScale(2, 0.2f, 2) * Matrix4x4.CreateTranslation(2, 0.1f, 0), sign);
            Image shot = Frame(r, list, null, Sun());
            var c = (Pixel(shot, new Vector3(-2, 0.6f, 0)), Pixel(shot, new Vector3(2, 0.2f, 0)));
            Raylib.UnloadImage(shot);
            Raylib.UnloadMesh(plane);
            Raylib.UnloadMesh(cube);
            return c;
        });

        Assert.True(blended.R > 80 && blended.G > 60, $"red glass over green ground should mix: {blended}");
        // Exact equality is possible because an unlit surface takes no light, shadow or fog.
        Assert.Equal((30, 60, 220), (unlit.R, unlit.G, unlit.B));
    }

    [WindowFact]
    public void Copies_of_one_glass_mesh_go_in_one_call_and_each_blends()
    {
        var (calls, left, right) = gpu.Run(() =>
        {
            using var r = new ForwardRenderer { Quality = 0 };
            Mesh plane = Raylib.GenMeshPlane(20, 20, 1, 1);
            Mesh cube = Raylib.GenMeshCube(1, 1, 1);
            var green = new SurfaceMaterial { BaseColor = new Color(40, 200, 40, 255), Specular = 0 };
            var glass = new SurfaceMaterial { BaseColor = new Color(255, 0, 0, 128), Transparent = true, Specular = 0 };
            var list = new DrawList();
            list.Add(plane, Matrix4x4.Identity, green);
            // Both panes use the same mesh and the same material object, and differ only in their
            // matrices.
            list.Add(cube, Matrix4x4.CreateScale(2, 0.2f, 2) * Matrix4x4.CreateTranslation(-2, 0.5f, 0), glass);
            list.Add(cube, Matrix4x4.CreateScale(2, 0.2f, 2) * Matrix4x4.CreateTranslation(2, 0.5f, 0), glass);
            // Taking the difference makes the count independent of earlier calls. Quality 0 keeps
            // shadow calls out of it.
            int before = r.DrawCalls;
            Image shot = Frame(r, list, null, Sun());
            var c = (r.DrawCalls - before, Pixel(shot, new Vector3(-2, 0.6f, 0)), Pixel(shot, new Vector3(2, 0.6f, 0)));
            Raylib.UnloadImage(shot);
            Raylib.UnloadMesh(plane);
            Raylib.UnloadMesh(cube);
            return c;
        });

        // The sky, the ground, and both panes in one.
        Assert.Equal(3, calls);
        // Both panes are sampled, because a merged call that drew only its first copy would still
        // give the right count.
        Assert.True(left.R > 80 && left.G > 60, $"left pane should mix red over green: {left}");
        Assert.True(right.R > 80 && right.G > 60, $"right pane should mix red over green: {right}");
    }

    /// <summary>
    /// Draws one frame and returns it as an image that the caller must unload. A null camera means
    /// the shared view.
    /// </summary>
    private static Image Frame(ForwardRenderer r, DrawList list, BillboardList? boards, SceneLighting light, CameraView? cam = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        r.Render(cam ?? View, list, boards, light);
        // Queued geometry has to be flushed, and the image taken, before EndDrawing swaps the
        // buffers.
        Rlgl.DrawRenderBatchActive();
        Image shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>
    /// Reads the pixel where a world point projects through the shared view, so it does not fit a
    /// shot taken with another camera. It knows nothing of depth: the sample shows whatever surface
    /// lies nearest along that ray, so points are chosen on visible faces.
    /// </summary>
    private static Color Pixel(Image shot, Vector3 world)
    {
        var cam = new Camera3D(View.Position, View.Position + View.Forward, View.Up, View.FieldOfView, CameraProjection.Perspective);
        Vector2 p = Raylib.GetWorldToScreenEx(world, cam, shot.Width, shot.Height);
        return Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Rec. 709 weights give a brightness from 0 to 255, taken straight from the stored channel
    /// values.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
