using BossBash.Content;
using BossBash.Desktop;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.UI;
using BossBash.Engine.Physics;
using Raylib_cs;

namespace BossBash.Bench;

/// <summary>
/// Each map drawn in a real window with the game's renderer, during a match played as a player plays it (a tap on
/// the boss every frame at the launcher's own rate, weapons in turn). Per map: the most draw calls any frame took, and
/// the median CPU time per frame of the work before the GL calls (simulation, building the draw lists, laying out
/// and batching the interface). The whole frame up to the swap is given beside it: on a software rasterizer the GL
/// calls themselves run the rasterizer's front end on the main thread, many times the rest.
/// </summary>
internal static class WindowBench
{
    private const float FrameDt = 1f / 60f;

    public static readonly int[] AllMaps = [GameContent.RooftopLevel, GameContent.IslandLevel, GameContent.HarbourLevel, GameContent.MountainLevel, GameContent.HelipadLevel];

    // BENCH_MAPS=1,5 plays only those maps (a quicker look at one change).
    private static int[] Maps => Environment.GetEnvironmentVariable("BENCH_MAPS") is { Length: > 0 } only
        ? only.Split(',').Select(m => int.TryParse(m, out var n) ? n : -1).Where(AllMaps.Contains).ToArray()
        : AllMaps;

    public static int Run(float seconds)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("bench: --window needs a display (run it under xvfb-run)");
            return 3;
        }
        using var window = new Window(Window.DefaultWidth, Window.DefaultHeight);
        Window.SetTargetFps(0);
        using var renderer = new ForwardRenderer();
        var drawer = new SceneDrawer(renderer);
        using var bold = UIFont.Load(FontFiles.FindUIFont(bold: true) ?? throw new FileNotFoundException("the bold interface font is missing"));
        using var regular = UIFont.Load(FontFiles.FindUIFont(bold: false) ?? throw new FileNotFoundException("the regular interface font is missing"));
        var ui = new UIDrawer(regular, bold, drawer.Cache);
        Console.WriteLine($"Boss Bash window benchmark: {window.Width} x {window.Height}, {seconds:0} s of play per map, frames of 1/60 s, physics on {PhysicsWorld.ThreadCount} thread(s)");
        var frames = (int)MathF.Round(seconds / FrameDt);
        // The first second holds the level's first uploads and shader compiles: not what a frame of play costs.
        var skip = (int)MathF.Round(1f / FrameDt);
        foreach (var level in Maps)
        {
            using var match = new Match();
            match.LoadLevel(level);
            match.KeepMatchRunning();
            var cpu = new Samples(frames);
            var whole = new Samples(frames);
            var sim = new Samples(frames);
            var lists = new Samples(frames);
            var face = new Samples(frames);
            var draws = 0;
            var lastLaunches = 0;
            for (var f = 0; f < frames && !window.CloseRequested; f++)
            {
                match.AimAtBoss();
                var start = CpuClock.ThreadMs();
                match.Engine.RunFrame(FrameDt);
                var simulated = CpuClock.ThreadMs();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                drawer.Draw(match.Engine.Render);
                ui.Draw(match.Engine.UI);
                var end = CpuClock.ThreadMs();
                Raylib.EndDrawing();
                if (f >= skip)
                {
                    var listMs = System.Diagnostics.Stopwatch.GetElapsedTime(0, drawer.LastCollectTicks).TotalMilliseconds;
                    var faceMs = System.Diagnostics.Stopwatch.GetElapsedTime(0, ui.LastBatchTicks).TotalMilliseconds;
                    sim.Add(simulated - start);
                    lists.Add(listMs);
                    face.Add(faceMs);
                    cpu.Add(simulated - start + listMs + faceMs);
                    whole.Add(end - start);
                    draws = Math.Max(draws, drawer.LastDrawCalls);
                }
                if (match.Launches != lastLaunches)
                {
                    lastLaunches = match.Launches;
                    match.NextWeapon();
                }
            }
            Console.WriteLine($"level {level} draws {draws} cpu-ms {cpu.Median:F2}");
            Console.Error.WriteLine($"  level {level} medians: simulation {sim.Median:F2} ms, draw lists {lists.Median:F2} ms, interface {face.Median:F2} ms; "
                + $"the whole frame up to the swap, GL calls included, {whole.Median:F2} ms; {cpu.Count} frames");
        }
        return 0;
    }
}
