using System.Diagnostics;


namespace BossBash.Bench;

/// <summary>The table, the targets and the closing summary line.</summary>
internal static class Report
{
    private const double TargetEngineShare = 0.5;
    private const double TargetIdleBytes = 0;
    private const double TargetBusyBytes = 512;
    private const double TargetRestartMs = 10;
    private const double TargetP99Ms = 4.2;
    private const double TargetRealP99Ms = 2.1;
    private const double TargetGrowth = 1.5;
    private const double TargetCpuRatio = 1.5;

    public static void Print(Plan plan, BusyResult busy, IdleBench.Result idle, RestartBench.Result restart, RealPlayResult real)
    {
        Console.WriteLine($"physics: {busy.PhysicsSettings}");
        Console.WriteLine();
        Console.WriteLine($"{"scenario",-44} {"frames",7} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",9}");
        Row($"busy match: {busy.Launches} throws in {plan.ThrowSeconds:0} s, then {plan.AfterSeconds:0} s", busy.FrameMs, busy.FrameBytes);
        Row("  while throwing", busy.ThrowFrameMs, busy.ThrowFrameBytes);
        Row("  after the throwing", busy.AfterFrameMs, busy.AfterFrameBytes);
        Row($"idle: no input, after {plan.IdleSettleSeconds:0} s", idle.FrameMs, idle.BytesPerFrame);
        Row($"real play: {real.Launches} throws in {real.SegmentMs.Count * real.SegmentSeconds:0} s", real.FrameMs, double.NaN);
        Console.WriteLine($"{$"restart of level 1 (x{restart.Restarts})",-44} {"",7} {restart.Ms.Median,8:F2} {restart.Ms.Percentile(99),8:F2} {restart.Ms.Max,8:F2}   request to the end of the new scene's first frame");
        Console.WriteLine();
        Console.WriteLine($"busy match: Jitter2's step {Stopwatch.GetElapsedTime(0, busy.JitterTicks).TotalMilliseconds:F0} ms of {Stopwatch.GetElapsedTime(0, busy.FrameTicks).TotalMilliseconds:F0} ms of frames; CPU {busy.ProcessCpuMs:F0} ms in the process, {busy.MainCpuMs:F0} ms on the main thread");
        Console.WriteLine($"  when the throwing ended: {busy.BodiesAfterThrowing} bodies ({busy.AwakeAfterThrowing} awake); awake at the end {busy.AwakeAtEnd}; gen-0 collections {busy.Collections}, lock contentions {busy.LockContentions}; game errors logged {busy.LogErrors}");
        var late = busy.Compiled.FindAll(c => c.Seconds >= busy.FirstSecondEndsAt);
        var inHitch = late.FindAll(c => c.Seconds >= busy.HitchStartsAt - 0.005 && c.Seconds <= busy.HitchStartsAt + busy.HitchMs / 1000.0 + 0.005);
        Console.WriteLine($"  just-in-time compiles in the busy match: {busy.Compiled.Count}, {late.Count} after its first second, {inHitch.Count} during its slowest frame after it ({busy.HitchMs:F2} ms){(inHitch.Count > 0 ? ": " : "")}{string.Join(", ", inHitch.Take(6).Select(c => c.Method))}");
        if (Environment.GetEnvironmentVariable("BENCH_JIT_LIST") is not null)
        {
            foreach (var (seconds, method) in busy.Compiled)
            {
                Console.WriteLine($"    compiled at {seconds:F3} s: {method}");
            }
        }
        Console.WriteLine($"  slowest throwing frame after the first second: {busy.HitchMs:F2} ms, of which Jitter2's step {busy.HitchJitterMs:F2} ms, with {busy.HitchBodies} bodies ({busy.HitchAwake} awake): {busy.HitchStages}");
        Console.WriteLine();
        Console.WriteLine($"real play by segment of {real.SegmentSeconds:0} s (a tap every frame, the launcher's own rate, weapons in turn, all kept, boss kept alive):");
        Console.WriteLine($"  {"segment",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"bodies",7} {"awake",6} {"fixed",6} {"contacts p99",12}");
        for (var i = 0; i < real.SegmentMs.Count; i++)
        {
            var seg = real.SegmentMs[i];
            Console.WriteLine($"  {i + 1,8} {seg.Median,8:F3} {seg.Percentile(99),8:F3} {seg.Max,8:F3} {real.SegmentBodies[i],7} {real.SegmentAwake[i],6} {real.SegmentFixed[i],6} {real.SegmentContactsP99[i],12}");
        }
        Console.WriteLine($"  game errors logged {real.LogErrors}");
        // The first and the last segment side by side: what grew as the pile grew.
        foreach (var (name, i) in new[] { ("first", 0), ("last", real.SegmentMs.Count - 1) })
        {
            var j = real.SegmentJitter[i];
            Console.WriteLine($"  {name} segment by engine stage: {real.SegmentProfiles[i].TimeSummary()}");
            Console.WriteLine($"  {name} segment, slowest 1% of frames: {real.SegmentSlowFrames[i]}");
            Console.WriteLine($"  {name} segment, Jitter2's step in ms per step: {j.TotalPerStep():F2} ({j.Summary()}); {j.AwakePerStep:F0} awake bodies, {j.ActiveContactsPerStep:F0} of {j.ContactsPerStep:F0} contacts active");
        }
        Console.WriteLine();
        Console.WriteLine("profile, ms per frame by engine stage:");
        Console.WriteLine($"  while throwing: {busy.ThrowProfile.TimeSummary()}");
        Console.WriteLine($"  after:          {busy.AfterProfile.TimeSummary()}");
        Console.WriteLine($"  idle:           {idle.Profile.TimeSummary()}");
        Console.WriteLine("profile, bytes per frame by engine stage:");
        Console.WriteLine($"  while throwing: {busy.ThrowProfile.BytesSummary()}");
        Console.WriteLine($"  after:          {busy.AfterProfile.BytesSummary()}");
        Console.WriteLine($"  idle:           {idle.Profile.BytesSummary()}");
        Console.WriteLine("profile, Jitter2's step in ms per step:");
        Console.WriteLine($"  busy, throwing: {busy.ThrowJitter.TotalPerStep():F2} ({busy.ThrowJitter.Summary()})");
        Console.WriteLine($"  busy, after:    {busy.AfterJitter.TotalPerStep():F2} ({busy.AfterJitter.Summary()})");
        Console.WriteLine();

        var s = busy.EngineShare;
        var c = busy.CpuRatio;
        var a = idle.BytesPerFrame;
        var b = busy.FrameBytes.Mean;
        var t = restart.Ms.Median;
        var p = busy.FrameMs.Percentile(99);
        var q = real.FrameMs.Percentile(99);
        var g = real.Growth;
        // The first second holds the level's first contacts and the first throws: what a warm-up must cover.
        var h = busy.FrameMs.MaxFrom((int)MathF.Round(1f / Match.FrameDt));
        Console.WriteLine("targets:");
        Target("engine-share S", $"{s:F3}", $"<= {TargetEngineShare}", s <= TargetEngineShare);
        Target("alloc-idle A", $"{a:0.#} B/frame", "= 0", a <= TargetIdleBytes);
        Target("alloc-busy B", $"{b:F0} B/frame", $"<= {TargetBusyBytes}", b <= TargetBusyBytes);
        Target("restart T", $"{t:F1} ms", $"<= {TargetRestartMs}", t <= TargetRestartMs);
        Target("p99 P", $"{p:F2} ms", $"<= {TargetP99Ms}", p <= TargetP99Ms);
        Target("real-p99 Q", $"{q:F2} ms", $"<= {TargetRealP99Ms}", q <= TargetRealP99Ms);
        Target("real-growth G", $"{g:F2}", $"<= {TargetGrowth}", g <= TargetGrowth);
        Target("hitch H", $"{h:F2} ms", $"<= 2 P", h <= 2 * p);
        Target("cpu-ratio C", $"{c:F2}", $"<= {TargetCpuRatio}", c <= TargetCpuRatio);
        Console.WriteLine();
        Console.WriteLine($"engine-share {s:F2} alloc-idle {a:0.#} B/frame alloc-busy {b:F0} B/frame restart {t:F1} ms p99 {p:F2} ms real-p99 {q:F2} ms real-growth {g:F2} hitch {h:F2} ms cpu-ratio {c:F2}");
    }

    private static void Row(string name, Samples ms, Samples bytes) => Row(name, ms, bytes.Mean);

    private static void Row(string name, Samples ms, double bytesPerFrame) =>
        Console.WriteLine($"{name,-44} {ms.Count,7} {ms.Median,8:F3} {ms.Percentile(99),8:F3} {ms.Max,8:F3} {(double.IsNaN(bytesPerFrame) ? "" : bytesPerFrame.ToString("F0")),9}");

    private static void Target(string name, string value, string target, bool met) =>
        Console.WriteLine($"  {name,-14} {value,-14} target {target,-8} {(met ? "met" : "MISSED")}");
}
