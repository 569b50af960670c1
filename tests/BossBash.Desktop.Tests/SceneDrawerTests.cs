/*
 * Checks how a scene of engine objects reaches the screen through SceneDrawer: its shadows,
 * culling, batching, upload caching, off-screen cameras and allocations. Each test creates an
 * EngineLoop, sets the screen size and quality, builds objects, and calls RunFrame before the
 * first draw. Frame then draws and captures the window, and Pixel looks up world points through
 * the scene's camera. The drawer's counters tell two things apart: LastDrawCount counts submitted
 * objects, and LastDrawCalls what they cost after culling and merging.
 */
using System.Numerics;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using Raylib_cs;
using EColor = BossBash.Engine.Rendering.Color;
using Image = Raylib_cs.Image;
using Material = BossBash.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using Texture2D = BossBash.Engine.Rendering.Texture2D;

namespace BossBash.Desktop.Tests;

/// <summary>
/// The GPU fixture is shared, and tests of one collection run one after another. That matters here
/// because Screen and QualitySettings are static.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class SceneDrawerTests(GpuFixture gpu)
{
    [WindowFact]
    public void The_engine_scene_is_drawn_with_its_sun_shadow_and_follows_model_changes()
    {
        gpu.Run(() =>
        {
            using var engine = new EngineLoop();
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = 2;
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);

            var camObj = new SceneObject("cam");
            camObj.Transform.Position = new Vector3(0, 9, 5);
            camObj.Transform.LookAt(Vector3.Zero);
            var cam = camObj.AddComponent<Camera>();
            cam.FieldOfView = 50;
            var sun = new SceneObject("sun");
            // The light shines along its object's forward axis, here 45° downwards towards +x.
            sun.Transform.LookAt(Vector3.Normalize(new Vector3(1, -1, 0)));
            var light = sun.AddComponent<Light>();
            light.ShadowStrength = 1;
            // The camera is about 10 units from the origin, so fog starting at 1000 leaves the
            // samples untouched.
            engine.Render.Settings.FogStart = 1000;
            engine.Render.Settings.FogEnd = 2000;

            var tex = new Texture2D("ground", 2, 2).Fill((_, _) => EColor.FromHex(0xC8C8C8));
            // The ground and the box share this material and its texture, so a single texture
            // upload serves both.
            var groundMat = new Material("ground", EColor.White) { MainTexture = tex, Glossiness = 0 };
            var ground = new SceneObject("ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshBuilder.Plane(20, 20);
            ground.Material = groundMat;
            var boxObj = new SceneObject("box");
            // The box spans heights 1 to 2, which throws its shadow on x from 0.5 to 2.5. The
            // sample at 1.5 is in the middle of it, and the one at -2 is in full sun.
            boxObj.Transform.Position = new Vector3(0, 1.5f, 0);
            var box = boxObj.AddComponent<MeshRenderer>();
            box.Mesh = MeshBuilder.Box(Vector3.One);
            box.Material = groundMat;
            engine.RunFrame(1 / 60f);

            Image shot = Frame(drawer, engine);
            float shadowed = Luma(Pixel(shot, cam, new Vector3(1.5f, 0, 0)));
            float lit = Luma(Pixel(shot, cam, new Vector3(-2, 0, 0)));
            Raylib.UnloadImage(shot);
            Assert.True(shadowed < lit * 0.75f, $"shadowed {shadowed} vs lit {lit}");
            // The ground and the box are the two objects.
            Assert.Equal(2, drawer.LastDrawCount);
            // These baselines are taken after the first draw, when everything in the scene has
            // been uploaded once.
            int meshUploads = drawer.Cache.MeshUploads, texUploads = drawer.Cache.TextureUploads;

            // A steady frame uploads nothing; changed data is uploaded once.
            Frame(drawer, engine, unload: true);
            Assert.Equal((meshUploads, texUploads), (drawer.Cache.MeshUploads, drawer.Cache.TextureUploads));
            // One texture and one mesh are changed, so each counter must rise by exactly one. The
            // glossiness change is a plain material value and must cause no upload.
            tex.Fill((_, _) => EColor.FromHex(0x2040E0));
            box.Mesh.MarkChanged();
            groundMat.Glossiness = 0.01f;
            // RunFrame is not called again: the drawer has to notice the changes by itself while
            // drawing.
            shot = Frame(drawer, engine);
            RColor blue = Pixel(shot, cam, new Vector3(-2, 0, 0));
            Raylib.UnloadImage(shot);
            Assert.Equal((meshUploads + 1, texUploads + 1), (drawer.Cache.MeshUploads, drawer.Cache.TextureUploads));
            // The new colour is (32, 64, 224), so blue leads red by 192 before lighting and the
            // margin of 80 leaves room for shading.
            Assert.True(blue.B > blue.R + 80, $"retextured ground should be blue: {blue}");

            // Quality 0 (battery saver) drops the shadow.
            QualitySettings.Level = 0;
            shot = Frame(drawer, engine);
            // The two samples are the same points as before. Without a shadow they may differ by
            // at most 10%.
            float s0 = Luma(Pixel(shot, cam, new Vector3(1.5f, 0, 0))), l0 = Luma(Pixel(shot, cam, new Vector3(-2, 0, 0)));
            Raylib.UnloadImage(shot);
            // The level is global, so it is put back before the next check.
            QualitySettings.Level = 2;
            Assert.InRange(s0, l0 * 0.9f, l0 * 1.1f);

            // A disabled camera draws nothing.
            cam.Enabled = false;
            // With its only camera off, the scene must submit no objects at all, rather than draw
            // and hide them.
            Frame(drawer, engine, unload: true);
            Assert.Equal(0, drawer.LastDrawCount);
        });
    }

    [WindowFact]
    public void Meshes_outside_the_view_and_the_sun_box_cost_no_draw_call_and_the_picture_stays_the_same()
    {
        gpu.Run(() =>
        {
            // A new loop is a fresh state: the screen and quality are set on it.
            using var engine = new EngineLoop();
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = 2;
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);
            var camObj = new SceneObject("cam");
            camObj.Transform.Position = new Vector3(0, 9, 5);
            camObj.Transform.LookAt(Vector3.Zero);
            var cam = camObj.AddComponent<Camera>();
            var sun = new SceneObject("sun");
            sun.Transform.LookAt(Vector3.Normalize(new Vector3(1, -1, 0)));
            // The extent limits the region the shadow map covers, so a box outside it must cost no
            // shadow call.
            sun.AddComponent<Light>().ShadowExtent = 15f;
            var mat = new Material("grey", EColor.FromHex(0xA0A0A0));
            // Each call builds its own mesh, so boxes are not merged into one call and each
            // visible one shows up in the count.
            MeshRenderer Box(Vector3 at, float size)
            {
                var o = new SceneObject("box");
                o.Transform.Position = at;
                o.Transform.LocalScale = new Vector3(size);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(Vector3.One);
                r.Material = mat;
                return r;
            }
            Box(new Vector3(0, 0.5f, 0), 1f);
            engine.RunFrame(1 / 60f);
            Image alone = Frame(drawer, engine);
            // The sky, and one box in view and in the sun's box: drawn lit and into the shadow map.
            Assert.Equal(3, drawer.LastDrawCalls);

            // Far behind the camera and the sun's box, and far to one side: nothing to draw.
            for (int i = 0; i < 20; i++) Box(new Vector3(i * 3f, 0.5f, 400f), 1f);
            for (int i = 0; i < 20; i++) Box(new Vector3(-300f, 0.5f, i * 3f), 1f);
            // Scaled up, a box whose centre lies out of view still reaches into it.
            Box(new Vector3(0, 0.5f, -30f), 40f);
            engine.RunFrame(1 / 60f);
            Image crowded = Frame(drawer, engine);
            // All 42 objects are still submitted (1 + 20 + 20 + 1); culling shows only in the
            // calls.
            Assert.Equal(42, drawer.LastDrawCount);
            // The large box adds one lit call and one shadow call to the earlier three; the 40
            // distant ones add none.
            Assert.Equal(3 + 2, drawer.LastDrawCalls);
            // The sample is on the small box's top face, where a wrongly culled or misplaced
            // object could change the colour.
            RColor before = Pixel(alone, cam, new Vector3(0, 1f, 0)), after = Pixel(crowded, cam, new Vector3(0, 1f, 0));
            Raylib.UnloadImage(alone);
            Raylib.UnloadImage(crowded);
            Assert.Equal(before, after);
        });
    }

    [WindowFact]
    public void A_camera_that_draws_one_object_costs_only_that_objects_draws_and_shows_nothing_else()
    {
        gpu.Run(() =>
        {
            using var engine = new EngineLoop();
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            // Quality 0 leaves out the shadow pass, so the lens should add only its own lit call.
            QualitySettings.Level = 0;
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);
            var camObj = new SceneObject("cam");
            camObj.Transform.Position = new Vector3(0, 2, -8);
            camObj.Transform.LookAt(Vector3.Zero);
            camObj.AddComponent<Camera>().IsMain = true;
            new SceneObject("sun").AddComponent<Light>();
            var grey = new Material("grey", EColor.FromHex(0xA0A0A0));
            var red = new Material("red", EColor.FromHex(0xE02020)) { Unlit = true };
            void Box(Vector3 at, Material m, BossBash.Engine.Core.Transform? parent = null)
            {
                var o = new SceneObject("box", parent);
                o.Transform.Position = at;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(Vector3.One);
                r.Material = m;
            }
            // The one it films, a child of the root it is told to draw; a wall of others right in front of it.
            var root = new SceneObject("root");
            Box(new Vector3(0, 0.5f, 0), red, root.Transform);
            // Centres run from x = -3 to 2.5 in steps of half a box width, making an unbroken
            // wall. Its front face is at z = -2, between the lens at -4 and the red box, so an
            // unfiltered lens would see only grey.
            for (int i = 0; i < 12; i++) Box(new Vector3(-3f + i * 0.5f, 0.5f, -1.5f), grey);
            var lensObj = new SceneObject("lens");
            lensObj.Transform.Position = new Vector3(0, 0.5f, -4f);
            lensObj.Transform.LookAt(new Vector3(0, 0.5f, 0));
            var lens = lensObj.AddComponent<Camera>();
            lens.TargetTexture = new BossBash.Engine.Rendering.RenderTexture("lens", 64, 64);
            lens.DrawOnly = root.Transform;
            lens.Background = EColor.FromHex(0x000000);
            // The lens starts disabled so that the first frame measures the main camera alone.
            lens.Enabled = false;
            engine.RunFrame(1 / 60f);
            Frame(drawer, engine, unload: true);
            // Both counters cover the whole frame, so the lens's cost is the rise from these
            // values.
            int screenCalls = drawer.LastDrawCalls, screenDraws = drawer.LastDrawCount;

            lens.Enabled = true;
            Frame(drawer, engine, unload: true);
            // One lit box and nothing of the wall in front of it; no sky, as it clears to its background.
            Assert.Equal(screenDraws + 1, drawer.LastDrawCount);
            Assert.Equal(screenCalls + 1, drawer.LastDrawCalls);
            // The picture comes from the lens's own target, not the window. Its centre pixel is
            // used because the box lies on the lens's axis, so the vertical orientation of the
            // stored texture does not matter.
            Image picture = Raylib.LoadImageFromTexture(drawer.Cache.Targets.TextureOf(lens.TargetTexture));
            RColor middle = Raylib.GetImageColor(picture, 32, 32);
            Raylib.UnloadImage(picture);
            // The unlit red is (224, 32, 32), while the wall's grey has equal base channels, so
            // high red with low green can only be the box.
            Assert.True(middle.R > 150 && middle.G < 90, $"the lens shows {middle}, not the red box behind the wall");
        });
    }

    [WindowFact]
    public void Copies_of_one_mesh_and_material_go_in_one_call_and_look_as_when_drawn_one_by_one()
    {
        gpu.Run(() =>
        {
            // A new loop is a fresh state: the screen and quality are set on it.
            using var engine = new EngineLoop();
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = 2;
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);
            var camObj = new SceneObject("cam");
            camObj.Transform.Position = new Vector3(0, 6, 8);
            camObj.Transform.LookAt(Vector3.Zero);
            var cam = camObj.AddComponent<Camera>();
            var sun = new SceneObject("sun");
            sun.Transform.LookAt(Vector3.Normalize(new Vector3(1, -1, 0)));
            sun.AddComponent<Light>();
            // One mesh object and one material object for all three boxes is what allows them to
            // be merged.
            var shared = MeshBuilder.Box(Vector3.One);
            var red = new Material("red", EColor.FromHex(0xD03020));
            var positions = new[] { new Vector3(-2, 0.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(2, 0.5f, 0) };
            var boxes = new List<MeshRenderer>();
            foreach (Vector3 p in positions)
            {
                var o = new SceneObject("box");
                o.Transform.Position = p;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = shared;
                r.Material = red;
                boxes.Add(r);
            }
            engine.RunFrame(1 / 60f);
            Image together = Frame(drawer, engine);
            // The sky, one lit call and one shadow call for the three.
            Assert.Equal(3, drawer.LastDrawCalls);

            // Each with a material of its own (the same colour): one call each.
            foreach (MeshRenderer r in boxes) r.Material = new Material("red", EColor.FromHex(0xD03020));
            Image apart = Frame(drawer, engine);
            // The sky, three lit calls, and still one shadow call, as the shadow pass can merge
            // boxes that share a mesh whatever their materials.
            Assert.Equal(1 + 3 + 1, drawer.LastDrawCalls);
            foreach (Vector3 p in positions)
            {
                // Half a unit above each centre is the top face, at height 1. Sampling every box
                // catches a merged call that places or drops a copy wrongly.
                RColor a = Pixel(together, cam, p + new Vector3(0, 0.5f, 0)), b = Pixel(apart, cam, p + new Vector3(0, 0.5f, 0));
                Assert.True(a.R > a.G + 60, $"box at {p} should be red: {a}");
                // Two steps per channel allow for rounding differences between the two ways of
                // drawing.
                Assert.True(Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2, $"at {p}: together {a}, apart {b}");
            }
            RColor shadow = Pixel(together, cam, new Vector3(0.9f, 0, 0)), shadowApart = Pixel(apart, cam, new Vector3(0.9f, 0, 0));
            Raylib.UnloadImage(together);
            Raylib.UnloadImage(apart);
            Assert.Equal(shadowApart, shadow);
        });
    }

    [WindowFact]
    public void Drawing_a_steady_showcase_frame_with_its_interface_allocates_nothing()
    {
        long[] allocated = gpu.Run(() =>
        {
            var build = ShowcaseScene.CreateBuild();
            using var engine = new EngineLoop(build);
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = 2;
            // The scene must be loaded before the first RunFrame, so that the warm-up already runs
            // its objects.
            engine.Scenes.LoadSceneNow(0);
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);
            using var regular = BossBash.Desktop.Fonts.UIFont.Load(BossBash.Desktop.Fonts.FontFiles.FindUIFont(bold: false)!);
            using var bold = BossBash.Desktop.Fonts.UIFont.Load(BossBash.Desktop.Fonts.FontFiles.FindUIFont(bold: true)!);
            var ui = new BossBash.Desktop.UI.UIDrawer(regular, bold, drawer.Cache);
            // Thirty frames, half a second of game time, let caches, uploads and growing lists
            // settle before anything is measured.
            for (int i = 0; i < 30; i++)
            {
                engine.RunFrame(1 / 60f);
                Raylib.BeginDrawing();
                drawer.Draw(engine.Render);
                ui.Draw(engine.UI);
                Raylib.EndDrawing();
            }
            // An empty scene would pass without proving anything, so live particles are required
            // first.
            Assert.True(engine.Render.ParticleSystems[0].AliveCount > 50, "the sparks should be flying");
            // Several windows: a cost paid on every frame shows in each of them, while a one-off allocation
            // by the runtime itself (tiered compilation finishing late) shows in one window at most.
            var windows = new long[5];
            // RunFrame is left out here: the scene stays as it is, and only the cost of drawing it
            // and its interface is measured.
            for (int w = 0; w < windows.Length; w++)
            {
                // The counter belongs to the current thread, so allocations on other threads do
                // not disturb it. The result array exists before the first reading and is not
                // counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 10; i++)
                {
                    Raylib.BeginDrawing();
                    drawer.Draw(engine.Render);
                    ui.Draw(engine.UI);
                    Raylib.EndDrawing();
                }
                windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return windows;
        });
        // With five windows, four must show zero bytes. A cost on every frame would make all five
        // non-zero.
        Assert.True(allocated.Count(a => a == 0) >= allocated.Length - 1, "bytes per 10 frames: " + string.Join(", ", allocated));
    }

    /// <summary>
    /// Draws one frame of the engine's current state, without advancing it, and captures the
    /// window. The caller owns the image and must unload it, unless it passes unload because only
    /// the counters matter.
    /// </summary>
    private static Image Frame(SceneDrawer drawer, EngineLoop engine, bool unload = false)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        drawer.Draw(engine.Render);
        // The batch is flushed before the read-back, which in turn comes before EndDrawing swaps
        // the buffers.
        Rlgl.DrawRenderBatchActive();
        Image shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (unload)
        {
            Raylib.UnloadImage(shot);
            // The pixels are already freed here, so an empty image is returned instead of one
            // pointing at released memory.
            return default;
        }
        return shot;
    }

    /// <summary>
    /// Projects through the scene's own camera, so the samples follow its position and field of
    /// view. The result depends on the current Screen size, which must match the shot. Depth is
    /// ignored: the nearest surface on that ray is what is read.
    /// </summary>
    private static RColor Pixel(Image shot, BossBash.Engine.Rendering.Camera cam, Vector3 world)
    {
        Vector3 p = cam.WorldToScreenPoint(world);
        return Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// A weighted sum with green counting most, from 0 to 255; the tests compare only ratios of it.
    /// </summary>
    private static float Luma(RColor c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
