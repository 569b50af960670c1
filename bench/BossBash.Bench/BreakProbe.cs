using System.Diagnostics;
using BossBash.Game.Weapons;

namespace BossBash.Bench;

/// <summary>
/// What breaking each of the level's props costs the frame it breaks in and the next (the step that meets the
/// pieces), in a first match and a later one, how fast the pieces fly, and what the compiler compiled meanwhile.
/// </summary>
internal static class BreakProbe
{
    public static int Run()
    {
        using var jit = new JitWatch();
        using var match = new Match();
        var rows = new List<(string Line, double From, double To)>();
        jit.Mark();
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < 2; round++)
        {
            match.LoadLevel();
            match.KeepMatchRunning();
            match.Frames(30);
            var props = new List<BreakableObject>();
            match.Engine.Objects.FindAll(props);
            foreach (var prop in props)
            {
                var name = prop.Name;
                var from = clock.Elapsed.TotalSeconds;
                var start = Stopwatch.GetTimestamp();
                prop.triggerBreak();
                match.Frame();
                var first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                match.Frame();
                var second = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                match.Frames(4);
                // How fast the pieces fly once they have met: a piece faster than its push went wrong in a step.
                var fastest = 0f;
                foreach (var piece in prop.Pieces)
                {
                    fastest = MathF.Max(fastest, piece.Velocity.Length());
                }
                rows.Add(($"round {round + 1} {name,-12} break and its frame {first,6:F2} ms, the next {second,6:F2} ms, fastest of {prop.Pieces.Count} pieces {fastest,4:F1} m/s", from, clock.Elapsed.TotalSeconds));
            }
        }
        // The runtime's events arrive a little late.
        Thread.Sleep(500);
        var compiled = jit.Compiled;
        foreach (var (line, from, to) in rows)
        {
            var during = compiled.FindAll(c => c.Seconds >= from && c.Seconds <= to);
            Console.WriteLine($"{line}; {during.Count} compiles{(during.Count > 0 ? ": " : "")}{string.Join(", ", during.Take(5).Select(c => c.Method))}");
        }
        return 0;
    }
}
