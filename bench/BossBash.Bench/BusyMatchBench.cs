using System.Diagnostics;
using BossBash.Engine.Physics;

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

    public int Launches { get; set; }

    public int AwakeAtEnd { get; set; }

    public int Collections { get; set; }

    public long LockContentions { get; set; }

    public int LogErrors { get; set; }

    /// <summary>Bodies in the world and awake when the throwing ended.</summary>
    public int BodiesAfterThrowing { get; set; }

    public int AwakeAfterThrowing { get; set; }

    /// <summary>Wall time of the busy match's frames, and Jitter2's step inside them, in stopwatch ticks.</summary>
    public long FrameTicks { get; set; }

    public long JitterTicks { get; set; }

    /// <summary>CPU time of the whole process and of the main thread over the busy match, in milliseconds.</summary>
    public double ProcessCpuMs { get; set; }

    public double MainCpuMs { get; set; }

    /// <summary>The share of the busy match's frame time spent outside Jitter2's step: the engine's and the game's own cost.</summary>
    public double EngineShare => FrameTicks > 0 ? 1.0 - (double)JitterTicks / FrameTicks : double.NaN;

    /// <summary>Process CPU time over the main thread's: 1 when no other thread works, more when physics workers do (or spin).</summary>
    public double CpuRatio => MainCpuMs > 0 ? ProcessCpuMs / MainCpuMs : double.NaN;

    /// <summary>Wall seconds from the match's first frame to the end of its first simulated second, and to the slowest throwing frame after it.</summary>
    public double FirstSecondEndsAt { get; set; }

    public double HitchStartsAt { get; set; }

    public double HitchMs { get; set; }

    /// <summary>Jitter2's step inside that slowest frame, and the bodies then.</summary>
    public double HitchJitterMs { get; set; }

    public int HitchBodies { get; set; }

    public int HitchAwake { get; set; }

    /// <summary>Jitter2's stages in that frame's step, and its contacts.</summary>
    public string HitchStages { get; set; } = "";

    /// <summary>What the compiler compiled during the busy match, with wall seconds from its first frame.</summary>
    public List<(double Seconds, string Method)> Compiled { get; } = new();

    /// <summary>The engine's physics settings.</summary>
    public string PhysicsSettings { get; set; } = "";

    public StageProfile ThrowProfile { get; } = new();

    public StageProfile AfterProfile { get; } = new();

    public JitterTimings ThrowJitter { get; } = new();

    public JitterTimings AfterJitter { get; } = new();
}

/// <summary>
/// Level 1 with weapons thrown at the boss on a fixed schedule (the launcher's cooldown lifted), then the match
/// left to run. Jitter2's step is timed inside the same frames, so the engine's share is measured like for like.
/// </summary>
internal static class BusyMatchBench
{
    public static BusyResult Run(int weapons, float throwSeconds, float afterSeconds, JitWatch? jit = null, AllocWatch? alloc = null, Action<Jitter2.World>? attach = null)
    {
        var result = new BusyResult();
        using var match = new Match();
        match.LoadLevel();
        match.KeepMatchRunning();
        var engine = match.Engine;
        var physics = engine.Physics;
        attach?.Invoke(physics.Native);

        // Jitter2's own step, timed from its first callback to its last.
        long jitterTicks = 0;
        long stepStart = 0;
        physics.Native.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        physics.Native.PostStep += _ => jitterTicks += Stopwatch.GetTimestamp() - stepStart;
        var jitterOnly = alloc is not null && Environment.GetEnvironmentVariable("BENCH_ALLOC_JITTER") is not null;
        if (jitterOnly)
        {
            physics.Native.PreStep += _ => alloc!.Start();
            physics.Native.PostStep += _ => alloc!.Stop();
        }

        var collections = GC.CollectionCount(0);
        var processCpu = CpuClock.ProcessMs();
        var mainCpu = CpuClock.ThreadMs();
        var contentions = Monitor.LockContentionCount;
        var throwFrames = (int)MathF.Round(throwSeconds / Match.FrameDt);
        var firstSecond = (int)MathF.Round(1f / Match.FrameDt);
        result.ThrowProfile.Attach(engine);
        jit?.Mark();
        if (!jitterOnly)
        {
            alloc?.Start();
        }
        var stageTicks = new long[2 * StageProfile.StageCount];
        var matchStart = Stopwatch.GetTimestamp();
        for (var f = 0; f < throwFrames; f++)
        {
            // Behind schedule, tap again: a press can land on a frame the launcher cannot take it.
            var due = (int)((long)(f + 1) * weapons / throwFrames);
            if (match.Launches < due)
            {
                match.TapBoss();
            }
            if (f == firstSecond)
            {
                result.FirstSecondEndsAt = Stopwatch.GetElapsedTime(matchStart).TotalSeconds;
            }
            var frameStart = Stopwatch.GetElapsedTime(matchStart).TotalSeconds;
            var jitterBefore = jitterTicks;
            result.ThrowProfile.CopyTicks(stageTicks.AsSpan(0, StageProfile.StageCount));
            var ms = TimedFrame(match, result, result.ThrowProfile, result.ThrowJitter, out var bytes);
            if (f >= firstSecond && ms > result.HitchMs)
            {
                result.HitchMs = ms;
                result.HitchStartsAt = frameStart;
                result.HitchJitterMs = Stopwatch.GetElapsedTime(jitterBefore, jitterTicks).TotalMilliseconds;
                result.HitchBodies = physics.BodyCount;
                result.HitchAwake = physics.AwakeBodyCount;
                result.ThrowProfile.CopyTicks(stageTicks.AsSpan(StageProfile.StageCount));
                result.HitchStages = $"{StageProfile.SummaryOf(stageTicks, [0])}; Jitter2's stages {StagesOf(physics.Native)}";
            }
            result.ThrowFrameMs.Add(ms);
            result.ThrowFrameBytes.Add(bytes);
        }
        result.Launches = match.Launches;

        result.BodiesAfterThrowing = physics.BodyCount;
        result.AwakeAfterThrowing = physics.AwakeBodyCount;
        result.PhysicsSettings = $"{physics.SubstepCount} substeps, solver iterations {physics.SolverIterations} + {physics.RelaxationIterations} relaxation, "
            + $"sleeping {(physics.AllowSleeping ? "on" : "off")}, {(physics.Deterministic ? "deterministic" : "regular")} solver on {PhysicsWorld.ThreadCount} threads, {physics.ContinuousPasses} sweep pass(es), fixed after {physics.RestFreezeSeconds} s at rest";

        result.AfterProfile.Attach(engine);
        var afterFrames = (int)MathF.Round(afterSeconds / Match.FrameDt);
        for (var f = 0; f < afterFrames; f++)
        {
            var ms = TimedFrame(match, result, result.AfterProfile, result.AfterJitter, out var bytes);
            result.AfterFrameMs.Add(ms);
            result.AfterFrameBytes.Add(bytes);
        }
        result.AfterProfile.Detach(engine);
        if (!jitterOnly)
        {
            alloc?.Stop();
        }
        result.AwakeAtEnd = physics.AwakeBodyCount;
        result.ProcessCpuMs = CpuClock.ProcessMs() - processCpu;
        result.MainCpuMs = CpuClock.ThreadMs() - mainCpu;
        result.JitterTicks = jitterTicks;
        result.Collections = GC.CollectionCount(0) - collections;
        result.LockContentions = Monitor.LockContentionCount - contentions;
        result.LogErrors = match.LogErrors;
        if (jit is not null)
        {
            result.Compiled.AddRange(jit.Compiled);
        }
        return result;
    }

    private static string StagesOf(Jitter2.World world)
    {
        var t = world.DebugTimings;
        var names = Enum.GetNames<Jitter2.World.Timings>();
        var parts = new List<string>();
        for (var i = 0; i < t.Length && i < names.Length; i++)
        {
            if (t[i] >= 0.05)
            {
                parts.Add($"{names[i]} {t[i]:F2}");
            }
        }
        var data = world.RawData;
        var sweeping = 0;
        var touching = 0;
        var spinning = 0;
        foreach (var body in world.RigidBodies)
        {
            if (!body.EnableCcd)
            {
                continue;
            }
            sweeping++;
            touching += body.Contacts.Count > 0 ? 1 : 0;
            spinning += body.AngularVelocity.Length() > 10f ? 1 : 0;
        }
        return $"{string.Join(", ", parts)}; {data.ActiveContacts.Length} of {data.Contacts.Length} contacts active; {sweeping} bodies swept, {touching} of them touching, {spinning} spinning over 10 rad/s";
    }

    private static double TimedFrame(Match match, BusyResult result, StageProfile profile, JitterTimings jitter, out long bytes)
    {
        var steps = match.Engine.Physics.StepCount;
        profile.BeginFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        match.Frame();
        var end = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        result.FrameTicks += end - start;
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
