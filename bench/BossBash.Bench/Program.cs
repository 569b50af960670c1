using System.Globalization;
using BossBash.Bench;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Physics on the thread count the game uses here, and the game's code compiled before anything is timed.
static void SetUpAsTheGameDoes()
{
    PhysicsWorld.ThreadCount = PhysicsWorld.SuggestedThreadCount;
    CodeWarmUp.Enabled = true;
    CodeWarmUp.RunOnce();
}

// A quick look at real play alone: BENCH_REAL_ONLY=S plays five segments of S seconds.
if (Environment.GetEnvironmentVariable("BENCH_REAL_ONLY") is { } realOnly && float.TryParse(realOnly, out var segmentSeconds))
{
    PhysicsWorld.ThreadCount = int.TryParse(Environment.GetEnvironmentVariable("BENCH_THREADS"), out var realThreads) ? realThreads : PhysicsWorld.SuggestedThreadCount;
    CodeWarmUp.Enabled = true;
    var r = RealPlayBench.Run(5, segmentSeconds);
    for (var i = 0; i < r.SegmentMs.Count; i++)
    {
        Console.WriteLine($"segment {i + 1}: p50 {r.SegmentMs[i].Median:F3} p99 {r.SegmentMs[i].Percentile(99):F3} ms, bodies {r.SegmentBodies[i]}, awake {r.SegmentAwake[i]}, fixed {r.SegmentFixed[i]}, contacts p99 {r.SegmentContactsP99[i]}");
        Console.WriteLine($"  by engine stage: {r.SegmentProfiles[i].TimeSummary()}");
        Console.WriteLine($"  slowest 1% of frames: {r.SegmentSlowFrames[i]}");
        Console.WriteLine($"  {r.SegmentCensus[i]}");
        var j = r.SegmentJitter[i];
        Console.WriteLine($"  Jitter2's step: {j.TotalPerStep():F2} ({j.Summary()}); per step {j.AwakePerStep:F0} awake bodies, {j.ActiveContactsPerStep:F0} of {j.ContactsPerStep:F0} contacts active");
    }
    return 0;
}
if (args.Contains("--physics-sleep"))
{
    return PhysicsSleepBench.Run();
}
// What the busy match's garbage is made of: BENCH_ALLOC_RUNS busy matches (3), sampled by type; BENCH_ALLOC_COLD=1
// comes to them as the full bench does (after the idle and restart runs), BENCH_ALLOC_JITTER=1 watches Jitter2's step alone.
if (args.Contains("--alloc"))
{
    SetUpAsTheGameDoes();
    if (Environment.GetEnvironmentVariable("BENCH_ALLOC_COLD") is null)
    {
        _ = BusyMatchBench.Run(Plan.Quick.Weapons, Plan.Quick.ThrowSeconds, Plan.Quick.AfterSeconds);
    }
    else
    {
        _ = IdleBench.Run(Plan.Quick.IdleSettleSeconds, Plan.Quick.IdleFrames);
        _ = RestartBench.Run(Plan.Quick.Restarts, Plan.Quick.RestartPlaySeconds);
    }
    using (var bare = new EngineLoop())
    {
        var reserveStart = System.Diagnostics.Stopwatch.GetTimestamp();
        bare.Physics.Reserve(BossBash.Game.Core.HeadlessBootstrap.BusyMatchBodies);
        Console.WriteLine($"physics room for {bare.Physics.ReservedBodies} bodies made in {System.Diagnostics.Stopwatch.GetElapsedTime(reserveStart).TotalMilliseconds:F1} ms (at the loop's start)");
    }
    using var watch = new AllocWatch();
    var runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_ALLOC_RUNS"), out var n) && n > 0 ? n : 3;
    for (var i = 0; i < runs; i++)
    {
        var b = BusyMatchBench.Run(Plan.Quick.Weapons, Plan.Quick.ThrowSeconds, Plan.Quick.AfterSeconds, alloc: watch);
        var big = Enumerable.Range(0, b.ThrowFrameBytes.Count).OrderByDescending(f => b.ThrowFrameBytes.At(f)).Take(8).Select(f => $"{f}:{b.ThrowFrameBytes.At(f):F0}");
        Console.WriteLine($"run {i + 1}: {b.FrameBytes.Mean:F0} B/frame; throwing {b.ThrowFrameBytes.Mean:F0}, after {b.AfterFrameBytes.Mean:F0}; by stage while throwing: {b.ThrowProfile.BytesSummary()}");
        Console.WriteLine($"  largest throwing frames (frame:bytes): {string.Join(" ", big)}");
    }
    Console.WriteLine("sampled allocations by type, per run:");
    foreach (var (type, bytes) in watch.ByType().Take(40))
    {
        Console.WriteLine($"  {bytes / 1024.0 / runs,10:F1} KB  {type}");
    }
    return 0;
}
// Which shape pairs make the busy match's slowest steps slow (a pair's time runs to the next pair's filter call, so
// the sweep pass after the last pair of a step is charged to it).
if (args.Contains("--pair-probe"))
{
    SetUpAsTheGameDoes();
    PairProbe? probe = null;
    var b = BusyMatchBench.Run(Plan.Quick.Weapons, Plan.Quick.ThrowSeconds, Plan.Quick.AfterSeconds, attach: w => probe = new PairProbe(w));
    Console.WriteLine($"slowest throwing frame {b.HitchMs:F2} ms: {b.HitchStages}; {probe!.Pairs} pairs timed, {probe.TotalMs / probe.Pairs * 1000:F1} us each on average, {probe.Slowest.Count} over 0.5 ms");
    foreach (var (ms, pair) in probe.Slowest.OrderByDescending(p => p.Ms).Take(30))
    {
        Console.WriteLine($"  {ms,7:F2} ms  {pair}");
    }
    return 0;
}
// What breaking each of the level's props costs its frame and the next (the step that meets the pieces).
if (args.Contains("--break-probe"))
{
    SetUpAsTheGameDoes();
    return BreakProbe.Run();
}
// A heap and a stream of bricks, swept or not, in a bare Jitter2 world: where swept collision costs.
if (args.Contains("--ccd-probe"))
{
    return CcdProbe.Run();
}
if (args.Contains("--arsenal"))
{
    return ArsenalBench.Run();
}
var unknown = args.Where(a => a is not "--quick" and not "--window").ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"bench: unknown option '{unknown[0]}' (use --quick, --window, --physics-sleep, --arsenal, --alloc, --pair-probe, --ccd-probe or --break-probe)");
    return 2;
}
var quick = args.Contains("--quick");
if (args.Contains("--window"))
{
    SetUpAsTheGameDoes();
    return WindowBench.Run(quick ? 3f : 10f);
}
// Stepped on as many threads as the game uses on this machine; BENCH_THREADS=N tries another count.
PhysicsWorld.ThreadCount = int.TryParse(Environment.GetEnvironmentVariable("BENCH_THREADS"), out var threads) && threads > 0
    ? threads
    : PhysicsWorld.SuggestedThreadCount;
CodeWarmUp.Enabled = true;
var plan = quick ? Plan.Quick : Plan.Full;

Console.WriteLine($"Boss Bash frame cost ({(quick ? "quick" : "full")} run): level 1, frames of 1/120 s, physics step {Match.PhysicsStep} s, physics on {PhysicsWorld.ThreadCount} threads");
var warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
CodeWarmUp.RunOnce();
Console.WriteLine($"code warm-up (the game does it while its first scene prepares): {CodeWarmUp.MethodsPrepared} methods in {System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds:F0} ms");
var idle = IdleBench.Run(plan.IdleSettleSeconds, plan.IdleFrames);
var restart = RestartBench.Run(plan.Restarts, plan.RestartPlaySeconds);
BusyResult busy;
using (var jit = new JitWatch())
{
    busy = BusyMatchBench.Run(plan.Weapons, plan.ThrowSeconds, plan.AfterSeconds, jit);
}
var real = RealPlayBench.Run(plan.RealSegments, plan.RealSegmentSeconds);
Report.Print(plan, busy, idle, restart, real);
return 0;

namespace BossBash.Bench
{
    internal sealed record Plan(int Weapons, float ThrowSeconds, float AfterSeconds, float IdleSettleSeconds, int IdleFrames, int Restarts, float RestartPlaySeconds, int RealSegments, float RealSegmentSeconds)
    {
        // Real play: five minutes, reported minute by minute.
        public static readonly Plan Full = new(500, 10f, 20f, 5f, 600, 20, 0.5f, 5, 60f);

        // The same busy match; fewer idle frames and restarts; real play in five segments of 12 s.
        public static readonly Plan Quick = new(500, 10f, 20f, 5f, 300, 5, 0.25f, 5, 12f);
    }
}
