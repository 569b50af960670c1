using System.Diagnostics;

namespace BossBash.Bench;

/// <summary>What the real-play match measured, minute by minute.</summary>
internal sealed class RealPlayResult
{
    public Samples FrameMs { get; } = new(65536);

    public List<Samples> SegmentMs { get; } = new();

    public List<int> SegmentBodies { get; } = new();

    public List<int> SegmentAwake { get; } = new();

    public List<int> SegmentFixed { get; } = new();

    public float SegmentSeconds { get; set; }

    /// <summary>Where the last segment's time goes, by engine stage.</summary>
    public StageProfile LastSegmentProfile { get; } = new();

    public JitterTimings LastSegmentJitter { get; } = new();

    public int Launches { get; set; }

    public int LogErrors { get; set; }

    /// <summary>The last segment's p99 over the first's: how the cost grows as the pile grows.</summary>
    public double Growth => SegmentMs.Count > 1 && SegmentMs[0].Percentile(99) > 0
        ? SegmentMs[^1].Percentile(99) / SegmentMs[0].Percentile(99)
        : double.NaN;
}

/// <summary>
/// A long match played the way a player plays it: a tap on the boss every frame, so the launcher throws at its own
/// rate (its cooldown is not lifted), the weapons taking turns, every weapon left where it lands, the boss kept alive.
/// </summary>
internal static class RealPlayBench
{
    public static RealPlayResult Run(int segments, float segmentSeconds)
    {
        var result = new RealPlayResult { SegmentSeconds = segmentSeconds };
        using var match = new Match();
        match.LoadLevel();
        match.KeepMatchRunning();
        var framesPerSegment = (int)MathF.Round(segmentSeconds / Match.FrameDt);
        var lastLaunches = 0;
        for (var s = 0; s < segments; s++)
        {
            var segment = new Samples(framesPerSegment);
            var last = s == segments - 1;
            if (last)
            {
                result.LastSegmentProfile.Attach(match.Engine);
            }
            for (var f = 0; f < framesPerSegment; f++)
            {
                match.AimAtBoss();
                var steps = match.Engine.Physics.StepCount;
                if (last)
                {
                    result.LastSegmentProfile.BeginFrame();
                }
                var start = Stopwatch.GetTimestamp();
                match.Frame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (last && match.Engine.Physics.StepCount != steps)
                {
                    result.LastSegmentJitter.Add(match.Engine.Physics.Native);
                }
                segment.Add(ms);
                result.FrameMs.Add(ms);
                if (match.Launches != lastLaunches)
                {
                    lastLaunches = match.Launches;
                    match.NextWeapon();
                }
            }
            if (last)
            {
                result.LastSegmentProfile.Detach(match.Engine);
            }
            result.SegmentMs.Add(segment);
            result.SegmentBodies.Add(match.Engine.Physics.BodyCount);
            result.SegmentAwake.Add(match.Engine.Physics.AwakeBodyCount);
            result.SegmentFixed.Add(match.Engine.Physics.RestFrozenCount);
        }
        result.Launches = match.Launches;
        result.LogErrors = match.LogErrors;
        return result;
    }
}
