/*
 * Measures frames of a loaded level that gets no input, after letting it settle. Each frame is
 * bracketed by readings of the allocation counter and the clock, and the totals go back with the
 * per-stage profile.
 */
using System.Diagnostics;

namespace BossBash.Bench;

/// <summary>Level 1 with no input: after it settles, what a frame allocates and costs.</summary>
internal static class IdleBench
{
    public sealed record Result(double BytesPerFrame, long MaxBytes, Samples FrameMs, int Frames, StageProfile Profile);

    public static Result Run(float settleSeconds, int frames)
    {
        using var match = new Match();
        match.LoadLevel();
        // Rounded, not truncated, so that float error cannot drop a frame: 5 s at 1/120 s is 600
        // frames.
        match.Frames((int)MathF.Round(settleSeconds / Match.FrameDt));
        var profile = new StageProfile();
        profile.Attach(match.Engine);
        var times = new Samples(frames);
        long total = 0;
        long max = 0;
        for (var i = 0; i < frames; i++)
        {
            profile.BeginFrame();
            // The counter covers the calling thread alone, so allocations on worker threads do not
            // show in these figures.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            match.Frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            total += used;
            max = Math.Max(max, used);
        }
        profile.Detach(match.Engine);
        // The division needs at least one frame; with zero the mean would be NaN.
        return new Result((double)total / frames, max, times, frames, profile);
    }
}
