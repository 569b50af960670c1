/*
 * Draws the boss through the real renderer in a GPU window and judges the result by single pixels
 * of screenshots. A Stage sets up the engine, camera and light; a test adds a figure, runs an
 * engine frame, takes a Shot, changes bones, emission or marks and takes another. Pixel finds a
 * world point in the image through the camera, and two shots can be compared because camera and
 * light stay put. The work goes through gpu.Run, and the images are unmanaged, so the test must
 * unload them.
 */
using System.Numerics;
using BossBash.Content.Boss;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace BossBash.Desktop.Tests;

/// <summary>The boss's skinned body through the real renderer: drawn where his bones are, robust to broken bones, lit up on request.</summary>
[Collection(GpuCollection.Name)]
public sealed class SkinnedDrawTests(GpuFixture gpu)
{
    /// <summary>
    /// World points on the front of a figure that stands unrotated at the origin, facing the camera
    /// at z 3.2. They depend on his build and rest pose: change those and the samples may hit
    /// something else.
    /// </summary>
    private static readonly Vector3 Chest = new(0.12f, 1.18f, 0.19f);
    private static readonly Vector3 LeftForearm = new(0.3f, 1.0f, 0.085f);
    private static readonly Vector3 RightForearm = new(-0.3f, 1.0f, 0.085f);

    private sealed class Stage : IDisposable
    {
        public readonly EngineLoop Engine = new();
        public readonly ForwardRenderer Renderer = new();
        public readonly SceneDrawer Drawer;
        public readonly Camera Camera;

        public Stage()
        {
            // The same size as the fixture's window, so that projected points are pixel positions
            // in the screenshot.
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = 2;
            Drawer = new SceneDrawer(Renderer);
            var camObj = new SceneObject("cam");
            camObj.Transform.Position = new Vector3(0f, 1.2f, 3.2f);
            camObj.Transform.LookAt(new Vector3(0f, 1.1f, 0f));
            Camera = camObj.AddComponent<Camera>();
            Camera.FieldOfView = 50;
            new SceneObject("sun").AddComponent<Light>().Transform.LookAt(Vector3.Normalize(new Vector3(0.3f, -1f, -0.6f)));
            // Far behind the figure, which is about 3 units from the camera, so fog does not tint
            // the sampled colours.
            Engine.Render.Settings.FogStart = 1000;
            Engine.Render.Settings.FogEnd = 2000;
        }

        /// <summary>
        /// Returns an image that the caller must free with UnloadImage.
        /// </summary>
        public Image Shot()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Drawer.Draw(Engine.Render);
            // raylib collects draw calls in a batch; without the flush, pending ones would be
            // missing from the image. The image is read before EndDrawing, which swaps the
            // buffers.
            Rlgl.DrawRenderBatchActive();
            Image shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return shot;
        }

        public RColor Pixel(Image shot, Vector3 world)
        {
            Vector3 p = Camera.WorldToScreenPoint(world);
            return Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);
        }

        public void Dispose()
        {
            Renderer.Dispose();
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Sum of the channel differences without alpha, from 0 to 765: (10, 20, 30) against (40, 10,
    /// 30) gives 30 + 10 + 0 = 40.
    /// </summary>
    private static float Distance(RColor a, RColor b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void The_body_is_drawn_where_its_bones_stand_and_a_steady_frame_allocates_nothing()
    {
        gpu.Run(() =>
        {
            using var stage = new Stage();
            var boss = BossDresser.Figure("Boss", Vector3.Zero, Quaternion.Identity);
            stage.Engine.RunFrame(1 / 60f);
            Image before = stage.Shot();
            // 1.2 to the side of the chest there is only background.
            RColor sky = stage.Pixel(before, Chest + new Vector3(1.2f, 0f, 0f));
            RColor chest = stage.Pixel(before, Chest);
            Raylib.UnloadImage(before);
            Assert.True(Distance(chest, sky) > 60, $"chest {chest} vs sky {sky}");

            // Moving only the bones (not the body's own object) moves the drawing.
            var bones = new List<BossBash.Engine.Core.Transform>();
            foreach (string name in BossBash.Ragdoll.Body.HumanBones.Names) bones.Add(boss.Transform.Find(name)!);
            foreach (var b in bones) b.Position += new Vector3(0.9f, 0f, 0f);
            stage.Engine.RunFrame(1 / 60f);
            Image after = stage.Shot();
            RColor left = stage.Pixel(after, Chest);
            RColor moved = stage.Pixel(after, Chest + new Vector3(0.9f, 0f, 0f));
            Raylib.UnloadImage(after);
            Assert.True(Distance(left, sky) < 40, $"where he stood {left} should now be background like {sky}");
            Assert.True(Distance(moved, chest) < 60, $"his chest {moved} should show where the bones went ({chest})");

            // Five frames let first-use allocations happen before the count starts; the next ten
            // must add not one managed byte on this thread.
            for (int i = 0; i < 5; i++) Frame(stage);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Frame(stage);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        });
    }

    /// <summary>
    /// Draws with no screenshot and no engine frame, so the measured loop holds the drawing alone.
    /// </summary>
    private static void Frame(Stage stage)
    {
        Raylib.BeginDrawing();
        stage.Drawer.Draw(stage.Engine.Render);
        Raylib.EndDrawing();
    }

    [WindowFact]
    public void Broken_bones_or_a_boss_destroyed_between_frames_never_stop_the_drawing()
    {
        gpu.Run(() =>
        {
            using var stage = new Stage();
            var boss = BossDresser.Figure("Boss", Vector3.Zero, Quaternion.Identity);
            stage.Engine.RunFrame(1 / 60f);
            Raylib.UnloadImage(stage.Shot());
            int drawn = stage.Drawer.LastDrawCount;

            // Three kinds of damage: not a number, finite but absurdly far, and an infinite
            // rotation. No engine frame follows, so the drawer meets the values as they are.
            boss.Transform.Find("Head")!.Position = new Vector3(float.NaN, 0f, 0f);
            boss.Transform.Find("LowerArm_L")!.Position = new Vector3(0f, 1e9f, 0f);
            boss.Transform.Find("Chest")!.Rotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
            Image shot = stage.Shot();
            RColor chest = stage.Pixel(shot, Chest);
            Raylib.UnloadImage(shot);
            // The body and tie still draw, the broken head following the chest; the face pieces on the head
            // itself are left out rather than drawn with positions that are not numbers.
            Assert.Equal(drawn - 10, stage.Drawer.LastDrawCount);
            Assert.True(chest.B > chest.R, $"the suit {chest} should still be there");

            // A second boss that was never sound is not drawn at all.
            drawn = stage.Drawer.LastDrawCount;
            var never = BossDresser.Figure("Never", new Vector3(2f, 0f, 0f), Quaternion.Identity);
            // Broken before his first drawing, so there is no sound bone to follow.
            foreach (string name in BossBash.Ragdoll.Body.HumanBones.Names) never.Transform.Find(name)!.Position = new Vector3(float.NaN, 0f, 0f);
            stage.Engine.RunFrame(1 / 60f);
            Raylib.UnloadImage(stage.Shot());
            int withNever = stage.Drawer.LastDrawCount;
            Assert.Equal(drawn, withNever);

            // Destroyed with no engine frame before the shot, so the drawer must notice by itself;
            // 0 also shows that the stage adds no draws of its own.
            SceneObject.DestroyImmediate(boss);
            SceneObject.DestroyImmediate(never);
            Raylib.UnloadImage(stage.Shot());
            Assert.Equal(0, stage.Drawer.LastDrawCount);
        });
    }

    [WindowFact]
    public void A_bone_s_glow_lights_only_its_own_part_and_a_renderer_s_emission_the_whole_mesh()
    {
        gpu.Run(() =>
        {
            using var stage = new Stage();
            var boss = BossDresser.Figure("Boss", Vector3.Zero, Quaternion.Identity);
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(1.1f, 0.6f, 0f);
            var boxRenderer = box.AddComponent<MeshRenderer>();
            boxRenderer.Mesh = MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.3f));
            boxRenderer.Material = new BossBash.Engine.Rendering.Material("grey", BossBash.Engine.Rendering.Color.Gray);
            stage.Engine.RunFrame(1 / 60f);
            Image plain = stage.Shot();
            // The box is 0.3 deep, so its front face is 0.15 before its centre.
            RColor left0 = stage.Pixel(plain, LeftForearm), right0 = stage.Pixel(plain, RightForearm), box0 = stage.Pixel(plain, box.Transform.Position + new Vector3(0, 0, 0.15f));
            Raylib.UnloadImage(plain);

            // No engine frame runs between the shots, so the pose is the same and a colour change
            // comes from the emission alone.
            var body = boss.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            body.SetBoneEmission(BossBash.Ragdoll.Body.HumanBones.LowerArmL, new BossBash.Engine.Rendering.Color(1f, 0.2f, 0.1f));
            boxRenderer.Emission = new BossBash.Engine.Rendering.Color(0.8f, 0.8f, 0.8f);
            Image lit = stage.Shot();
            RColor left1 = stage.Pixel(lit, LeftForearm), right1 = stage.Pixel(lit, RightForearm), box1 = stage.Pixel(lit, box.Transform.Position + new Vector3(0, 0, 0.15f));
            Raylib.UnloadImage(lit);

            Assert.True(left1.R > left0.R + 60, $"the struck forearm should glow: {left0} -> {left1}");
            // 12 is the limit for the sum over three channels, so the other arm may shift by just
            // under 4 in each.
            Assert.True(Distance(right0, right1) < 12, $"the other forearm should not: {right0} -> {right1}");
            Assert.True(box1.R > box0.R + 40, $"the box's own emission should show: {box0} -> {box1}");
        });
    }

    [WindowFact]
    public void A_blood_mark_reddens_its_spot_of_the_skin_follows_the_bones_and_costs_no_allocation()
    {
        gpu.Run(() =>
        {
            using var stage = new Stage();
            var boss = BossDresser.Figure("Boss", Vector3.Zero, Quaternion.Identity);
            var body = boss.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            stage.Engine.RunFrame(1 / 60f);
            Image plain = stage.Shot();
            RColor chest0 = stage.Pixel(plain, Chest), right0 = stage.Pixel(plain, RightForearm);
            Raylib.UnloadImage(plain);

            var chestBone = boss.Transform.Find("Chest")!;
            // AddMark takes the spot in the bone's own space, hence the inverse transform; that is
            // what lets the mark travel with the bone.
            Assert.True(body.AddMark(BossBash.Ragdoll.Body.HumanBones.Chest, chestBone.InverseTransformPoint(Chest), 0.08f, 1f, 3f));
            Image marked = stage.Shot();
            RColor chest1 = stage.Pixel(marked, Chest), right1 = stage.Pixel(marked, RightForearm);
            // The mirrored point, 0.24 away across the chest, shows that the mark stays local.
            RColor beside = stage.Pixel(marked, Chest with { X = -Chest.X });
            Raylib.UnloadImage(marked);
            // Red must be over twice blue and three times green: (120, 30, 50) passes, as 120 is
            // more than 100 and more than 90.
            Assert.True(chest1.R > chest1.B * 2 && chest1.R > chest1.G * 3, $"the marked chest should be blood red: {chest0} -> {chest1}");
            Assert.True(beside.B > beside.R, $"the other side of the chest should stay navy: {beside}");
            Assert.True(Distance(right0, right1) < 12, $"the forearm should not change: {right0} -> {right1}");

            // The bones move, the mark goes with them.
            foreach (string name in BossBash.Ragdoll.Body.HumanBones.Names) boss.Transform.Find(name)!.Position += new Vector3(0.9f, 0f, 0f);
            stage.Engine.RunFrame(1 / 60f);
            Image moved = stage.Shot();
            RColor there = stage.Pixel(moved, Chest + new Vector3(0.9f, 0f, 0f));
            Raylib.UnloadImage(moved);
            Assert.True(there.R > there.B * 2, $"the mark should move with the chest: {there}");

            // The mark is still on him here, so these frames measure the drawing with it.
            for (int i = 0; i < 5; i++) Frame(stage);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Frame(stage);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);

            body.ClearMarks();
            Image clean = stage.Shot();
            RColor washed = stage.Pixel(clean, Chest + new Vector3(0.9f, 0f, 0f));
            Raylib.UnloadImage(clean);
            Assert.True(washed.B > washed.R, $"a cleared skin shows the suit again: {washed}");
        });
    }
}
