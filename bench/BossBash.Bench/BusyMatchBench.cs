using System.Diagnostics;

namespace BossBash.Bench;

/// <summary>What the busy match and the bare world measured.</summary>
internal sealed class BusyResult
{
    public Samples FrameMs { get; } = new();

    public Samples FrameBytes { get; } = new();

    public Samples ThrowFrameMs { get; } = new();

    public Samples ThrowFrameBytes { get; } = new();

    public Samples AfterFrameMs { get; } = new();

    public Samples AfterFrameBytes { get; } = new();

    /// <summary>Cost per frame of the busy match, over windows of frames (the same steps as the bare windows).</summary>
    public Samples BusyWindowMs { get; } = new();

    /// <summary>Cost per frame's worth of steps of the bare world.</summary>
    public Samples BareWindowMs { get; } = new();

    /// <summary>Jitter2's own step inside the busy match's windows, per frame.</summary>
    public Samples EngineJitterWindowMs { get; } = new();

    public long BareBytes { get; set; }

    public int Launches { get; set; }

    public int BodiesAtCopy { get; set; }

    public int AwakeAtCopy { get; set; }

    public int AwakeAtEnd { get; set; }

    public int BareAwakeAtEnd { get; set; }

    public long BusySteps { get; set; }

    public long BareSteps { get; set; }

    public int Collections { get; set; }

    public long LockContentions { get; set; }

    public int LogErrors { get; set; }

    public double CopyMs { get; set; }

    /// <summary>The engine's physics settings, as the copy took them.</summary>
    public string PhysicsSettings { get; set; } = "";

    public BareWorld? Bare { get; set; }

    public StageProfile ThrowProfile { get; } = new();

    public StageProfile AfterProfile { get; } = new();

    public JitterTimings ThrowJitter { get; } = new();

    public JitterTimings AfterJitter { get; } = new();

    public JitterTimings BareJitter { get; } = new();

    public double Overhead => BareWindowMs.Median > 0 ? BusyWindowMs.Median / BareWindowMs.Median : double.NaN;
}

/// <summary>
/// Level 1 with weapons thrown at the boss on a fixed schedule (the launcher's cooldown lifted), then the match
/// left to run. When the throwing ends, the physics world is copied into a bare Jitter2 world, and from then on
/// the two take turns: a window of engine frames, then the bare world for the steps those frames took.
/// </summary>
internal static class BusyMatchBench
{
    // 12 frames of 1/120 s hold 5 steps of 0.02 s.
    private const int WindowFrames = 12;

    public static BusyResult Run(int weapons, float throwSeconds, float afterSeconds)
    {
        var result = new BusyResult();
        using var match = new Match();
        match.LoadLevel();
        match.KeepMatchRunning();
        var engine = match.Engine;
        var physics = engine.Physics;

        // Jitter2's own step, timed from its first callback to its last.
        long jitterTicks = 0;
        long stepStart = 0;
        physics.Native.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        physics.Native.PostStep += _ => jitterTicks += Stopwatch.GetTimestamp() - stepStart;

        var collections = GC.CollectionCount(0);
        var contentions = Monitor.LockContentionCount;
        var throwFrames = (int)MathF.Round(throwSeconds / Match.FrameDt);
        result.ThrowProfile.Attach(engine);
        for (var f = 0; f < throwFrames; f++)
        {
            // Behind schedule, tap again: a press can land on a frame the launcher cannot take it.
            var due = (int)((long)(f + 1) * weapons / throwFrames);
            if (match.Launches < due)
            {
                match.TapBoss();
            }
            var ms = TimedFrame(match, result, result.ThrowProfile, result.ThrowJitter, out var bytes);
            result.ThrowFrameMs.Add(ms);
            result.ThrowFrameBytes.Add(bytes);
        }
        result.Launches = match.Launches;

        var copyStart = Stopwatch.GetTimestamp();
        using var bare = BareWorld.CopyOf(physics);
        result.CopyMs = Stopwatch.GetElapsedTime(copyStart).TotalMilliseconds;
        result.Bare = bare;
        result.BodiesAtCopy = physics.BodyCount;
        result.AwakeAtCopy = physics.AwakeBodyCount;
        result.PhysicsSettings = $"{physics.SubstepCount} substeps, solver iterations {physics.SolverIterations} + {physics.RelaxationIterations} relaxation, "
            + $"sleeping {(physics.AllowSleeping ? "on" : "off")}, {(physics.Deterministic ? "deterministic" : "regular")} solver on {PhysicsWorld.ThreadCount} threads, {physics.ContinuousPasses} sweep pass(es), fixed after {physics.RestFreezeSeconds} s at rest";

        result.AfterProfile.Attach(engine);
        var windows = (int)MathF.Round(afterSeconds / Match.FrameDt) / WindowFrames;
        for (var w = 0; w < windows; w++)
        {
            var stepsBefore = physics.StepCount;
            var jitterBefore = jitterTicks;
            var busy = 0.0;
            for (var f = 0; f < WindowFrames; f++)
            {
                var ms = TimedFrame(match, result, result.AfterProfile, result.AfterJitter, out var bytes);
                result.AfterFrameMs.Add(ms);
                result.AfterFrameBytes.Add(bytes);
                busy += ms;
            }
            var steps = (int)(physics.StepCount - stepsBefore);
            result.BusySteps += steps;
            result.BusyWindowMs.Add(busy / WindowFrames);
            result.EngineJitterWindowMs.Add(Stopwatch.GetElapsedTime(jitterBefore, jitterTicks).TotalMilliseconds / WindowFrames);

            var bareTicks = 0L;
            var bareBytes = GC.GetAllocatedBytesForCurrentThread();
            for (var s = 0; s < steps; s++)
            {
                var start = Stopwatch.GetTimestamp();
                bare.Step(Match.PhysicsStep);
                bareTicks += Stopwatch.GetTimestamp() - start;
                result.BareJitter.Add(bare.World);
            }
            result.BareBytes += GC.GetAllocatedBytesForCurrentThread() - bareBytes;
            result.BareWindowMs.Add(Stopwatch.GetElapsedTime(0, bareTicks).TotalMilliseconds / WindowFrames);
            result.BareSteps += steps;
        }
        result.AfterProfile.Detach(engine);
        result.AwakeAtEnd = physics.AwakeBodyCount;
        result.BareAwakeAtEnd = bare.World.RawData.ActiveRigidBodies.Length;
        result.Collections = GC.CollectionCount(0) - collections;
        result.LockContentions = Monitor.LockContentionCount - contentions;
        result.LogErrors = match.LogErrors;
        return result;
    }

    private static double TimedFrame(Match match, BusyResult result, StageProfile profile, JitterTimings jitter, out long bytes)
    {
        var steps = match.Engine.Physics.StepCount;
        profile.BeginFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        match.Frame();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        result.FrameMs.Add(ms);
        result.FrameBytes.Add(bytes);
        // At most one step per frame at these rates: the world's timings are this frame's step.
        if (match.Engine.Physics.StepCount != steps)
        {
            jitter.Add(match.Engine.Physics.Native);
        }
        return ms;
    }
}
