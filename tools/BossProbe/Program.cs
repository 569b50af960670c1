using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BossBash.Content;
using BossBash.Desktop;
using BossBash.Desktop.Rendering;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using Raylib_cs;

// Plays level 1 in a window with a scripted barrage, and every half second draws the boss close up from the
// front and the side into PNGs named by time, state and balance. Prints what skinning costs per frame, and the
// whole frame (drawing and the swap, no frame cap) with the skinned meshes drawn and, alternately, hidden.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/BossProbe -- OUT_DIR [SCRIPT] [SECONDS]
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
string outDir = args.Length > 0 ? args[0] : "/tmp/boss-probe";
Directory.CreateDirectory(outDir);
var optionArgs = new List<string> { "--level", "1", "--seed", "7", "--seconds", args.Length > 2 ? args[2] : "12" };
if (args.Length > 1) optionArgs.AddRange(["--script", args[1]]);
Options options = Options.Parse([.. optionArgs]);
BossBash.Engine.Rendering.Screen.Width = 900;
BossBash.Engine.Rendering.Screen.Height = 900;
using var session = Session.Open(options, GameContent.CreateBuildList(), useDisk: false);
using var window = new Window(900, 900);
using var renderer = new ForwardRenderer();
var drawer = new SceneDrawer(renderer);

const float Dt = 1f / 60f;
Raylib.SetTargetFPS(0);
int frame = 0;
var skinTicks = new List<long>();
var drawTicks = new List<long>();
var withSkin = new List<long>();
var withoutSkin = new List<long>();
var hidden = new List<SkinnedMeshRenderer>();
while (!session.Done)
{
    session.RunFrame(Dt);
    frame++;
    bool shot = frame % 30 == 0;
    // Odd frames (never the shot frames) hide the skinned meshes, so their share of a whole frame shows.
    bool hide = frame % 2 == 1;
    if (hide)
    {
        hidden.Clear();
        hidden.AddRange(session.Engine.Render.SkinnedRenderers);
        foreach (var r in hidden) r.Enabled = false;
    }
    long frameStart = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Raylib_cs.Color.Black);
    long start = Stopwatch.GetTimestamp();
    drawer.Draw(session.Engine.Render);
    drawTicks.Add(Stopwatch.GetTimestamp() - start);
    if (!hide) skinTicks.Add(drawer.LastSkinningTicks);
    if (shot && BossPawn.Instance is { IsDestroyed: false } boss && Camera.Main is { } cam)
    {
        string state = $"{Time.UnscaledTime:00.0}s-{boss.currentState}-{boss.puppet?.State}-hp{boss.health:0}";
        Close(cam, boss, front: true);
        Save(Path.Combine(outDir, $"{state}-front.png"));
        Close(cam, boss, front: false);
        Save(Path.Combine(outDir, $"{state}-side.png"));
        Face(cam, boss);
        Save(Path.Combine(outDir, $"{state}-face.png"));
    }
    Raylib.EndDrawing();
    if (!shot) (hide ? withoutSkin : withSkin).Add(Stopwatch.GetTimestamp() - frameStart);
    if (hide)
    {
        foreach (var r in hidden) r.Enabled = true;
    }
}

double us(long t) => t * 1e6 / Stopwatch.Frequency;
skinTicks.Sort();
drawTicks.Sort();
withSkin.Sort();
withoutSkin.Sort();
Console.WriteLine($"whole frame with the skinned meshes median {us(withSkin[withSkin.Count / 2]):F0} us, without {us(withoutSkin[withoutSkin.Count / 2]):F0} us");
Console.WriteLine($"frames {frame}: skinning (bone palettes and queueing) median {us(skinTicks[skinTicks.Count / 2]):F1} us, p99 {us(skinTicks[skinTicks.Count * 99 / 100]):F1} us; whole scene draw median {us(drawTicks[drawTicks.Count / 2]):F0} us");
CpuSkinningReference();
return 0;

void Close(Camera cam, BossPawn boss, bool front)
{
    // Draws the scene again from a camera near the boss; the game's camera is put back before the next frame.
    BossBash.Engine.Core.Transform t = cam.Transform;
    Vector3 savedPos = t.Position;
    Quaternion savedRot = t.Rotation;
    Vector3 target = boss.pelvis?.Position ?? boss.Transform.Position;
    Vector3 head = boss.Transform.Find("Head")?.Position ?? target;
    Vector3 focus = Vector3.Lerp(target, head, 0.35f);
    Vector3 facing = Vector3.Transform(Vector3.UnitZ, boss.Transform.Rotation);
    facing.Y = 0;
    facing = facing.LengthSquared() > 1e-4f ? Vector3.Normalize(facing) : Vector3.UnitZ;
    Vector3 side = Vector3.Cross(Vector3.UnitY, facing);
    bool down = boss.puppet is { IsBalanced: false } || boss.currentState == BOSS_STATE.DEATH;
    // A boss on the ground is seen from above, so his bent limbs and face show.
    Vector3 eye = down
        ? focus + (front ? facing * 1.3f + side * 0.4f : side * 1.4f) + Vector3.UnitY * 1.9f
        : focus + (front ? facing * 2.1f + side * 0.5f : side * 2.2f + facing * 0.4f) + Vector3.UnitY * 0.35f;
    t.SetPositionAndRotation(eye, MathUtil.LookRotation(focus - eye, Vector3.UnitY));
    Raylib.ClearBackground(Raylib_cs.Color.Black);
    drawer.Draw(session.Engine.Render);
    t.SetPositionAndRotation(savedPos, savedRot);
}

void Face(Camera cam, BossPawn boss)
{
    // Straight at the face, wherever the head points.
    if (boss.Transform.Find("Head") is not { } headBone) return;
    BossBash.Engine.Core.Transform t = cam.Transform;
    Vector3 savedPos = t.Position;
    Quaternion savedRot = t.Rotation;
    Vector3 head = headBone.TransformPoint(new Vector3(0f, 0.03f, 0.05f));
    Vector3 ahead = Vector3.Transform(Vector3.UnitZ, headBone.Rotation);
    Vector3 up = Vector3.Transform(Vector3.UnitY, headBone.Rotation);
    Vector3 eye = head + ahead * 0.75f + up * 0.08f;
    t.SetPositionAndRotation(eye, MathUtil.LookRotation(head - eye, up));
    Raylib.ClearBackground(Raylib_cs.Color.Black);
    drawer.Draw(session.Engine.Render);
    t.SetPositionAndRotation(savedPos, savedRot);
}

void Save(string path)
{
    Window.SaveScreenshot(path);
    Raylib.ClearBackground(Raylib_cs.Color.Black);
    drawer.Draw(session.Engine.Render);
}

// What the same body would cost skinned on the CPU instead (positions and normals, one frame's palette).
void CpuSkinningReference()
{
    var body = BossBash.Content.Boss.BossMesh.For(BossBash.Ragdoll.Body.HumanoidProportions.Default);
    BossBash.Engine.Rendering.Mesh mesh = body.Mesh;
    var palette = new Matrix4x4[mesh.Skin!.BoneCount];
    Array.Fill(palette, Matrix4x4.CreateRotationY(0.3f));
    var p = new Vector3[mesh.Positions.Length];
    var n = new Vector3[mesh.Positions.Length];
    for (int i = 0; i < 20; i++) mesh.Skin.Apply(palette, mesh.Positions, mesh.Normals, p, n);
    long s = Stopwatch.GetTimestamp();
    const int Runs = 200;
    for (int i = 0; i < Runs; i++) mesh.Skin.Apply(palette, mesh.Positions, mesh.Normals, p, n);
    Console.WriteLine($"body: {mesh.Positions.Length} vertices, {mesh.Indices.Length / 3} triangles; CPU skinning would take {us(Stopwatch.GetTimestamp() - s) / Runs:F0} us per frame before its upload");
}
