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

    /// <summary>
    /// Contacts the solver worked on after a step, at the busiest one in a hundred frames: what the p99 of the
    /// segment pays for, as a count, so it does not share the machine's noise and two runs compare exactly.
    /// </summary>
    public List<int> SegmentContactsP99 { get; } = new();

    public float SegmentSeconds { get; set; }

    /// <summary>Where each segment's time goes, by engine stage.</summary>
    public List<StageProfile> SegmentProfiles { get; } = new();

    public List<JitterTimings> SegmentJitter { get; } = new();

    /// <summary>Each segment's slowest one in a hundred frames, by engine stage (ms per frame).</summary>
    public List<string> SegmentSlowFrames { get; } = new();

    /// <summary>Who was awake at each segment's end (see <see cref="AwakeCensus"/>).</summary>
    public List<string> SegmentCensus { get; } = new();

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
        // BENCH_REST_FREEZE=S tries another rest time before a body is fixed (the game's is the engine's default).
        if (float.TryParse(Environment.GetEnvironmentVariable("BENCH_REST_FREEZE"), System.Globalization.CultureInfo.InvariantCulture, out var freeze))
        {
            match.Engine.Physics.RestFreezeSeconds = freeze;
        }
        var framesPerSegment = (int)MathF.Round(segmentSeconds / Match.FrameDt);
        var lastLaunches = 0;
        for (var s = 0; s < segments; s++)
        {
            var segment = new Samples(framesPerSegment);
            // Every segment is profiled alike, so the first and the last carry the same probe cost.
            var profile = new StageProfile();
            var jitter = new JitterTimings();
            profile.Attach(match.Engine);
            var stepShape = new (int Awake, int Contacts)[framesPerSegment];
            var totals = new long[(framesPerSegment + 1) * StageProfile.StageCount];
            for (var f = 0; f < framesPerSegment; f++)
            {
                match.AimAtBoss();
                var steps = match.Engine.Physics.StepCount;
                profile.CopyTicks(totals.AsSpan(f * StageProfile.StageCount, StageProfile.StageCount));
                profile.BeginFrame();
                var start = Stopwatch.GetTimestamp();
                match.Frame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (match.Engine.Physics.StepCount != steps)
                {
                    jitter.Add(match.Engine.Physics.Native);
                    stepShape[f] = (match.Engine.Physics.Native.RawData.ActiveRigidBodies.Length, match.Engine.Physics.Native.RawData.ActiveContacts.Length);
                }
                segment.Add(ms);
                result.FrameMs.Add(ms);
                if (match.Launches != lastLaunches)
                {
                    lastLaunches = match.Launches;
                    match.NextWeapon();
                }
            }
            profile.Detach(match.Engine);
            profile.CopyTicks(totals.AsSpan(framesPerSegment * StageProfile.StageCount, StageProfile.StageCount));
            // Over all frames, a frame without a step counting as none: the same share as the p99 of frame times.
            var busiest = stepShape.Select(static x => x.Contacts).Order().ToArray();
            result.SegmentContactsP99.Add(busiest[Math.Min(busiest.Length - 1, (int)(busiest.Length * 0.99))]);
            var p99 = segment.Percentile(99);
            var slow = new List<int>();
            for (var f = 0; f < segment.Count; f++)
            {
                if (segment.At(f) >= p99)
                {
                    slow.Add(f);
                }
            }
            var awake = slow.Average(f => stepShape[f].Awake);
            var contacts = slow.Average(f => stepShape[f].Contacts);
            result.SegmentSlowFrames.Add($"{StageProfile.SummaryOf(totals, slow)}; after their step {awake:F0} awake bodies, {contacts:F0} contacts active");
            result.SegmentCensus.Add(AwakeCensus.Of(match.Engine.Physics.Native));
            result.SegmentProfiles.Add(profile);
            result.SegmentJitter.Add(jitter);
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
