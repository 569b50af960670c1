using System.Diagnostics;
using BossBash.Game.Weapons;

namespace BossBash.Bench;

/// <summary>What breaking each of the level's props costs the frame it breaks in, twice over (a first and a later match).</summary>
internal static class BreakProbe
{
    public static int Run()
    {
        using var match = new Match();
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
                var start = Stopwatch.GetTimestamp();
                prop.triggerBreak();
                match.Frame();
                var first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                match.Frame();
                var second = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Console.WriteLine($"round {round + 1} {name,-12} break and its frame {first,6:F2} ms, the next {second,6:F2} ms");
                match.Frames(4);
            }
        }
        return 0;
    }
}
