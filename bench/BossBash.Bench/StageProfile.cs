using System.Diagnostics;
using BossBash.Engine.Core;

namespace BossBash.Bench;

/// <summary>Wall time and managed allocation per frame stage, summed over the frames it watched.</summary>
internal sealed class StageProfile
{
    private static readonly FrameStage[] Stages = Enum.GetValues<FrameStage>();

    private readonly long[] _ticks = new long[Stages.Length];
    private readonly long[] _bytes = new long[Stages.Length];
    private readonly Action<FrameStage> _mark;
    private long _lastTicks;
    private long _lastBytes;

    public StageProfile() => _mark = Mark;

    public int Frames { get; private set; }

    public void Attach(EngineLoop engine) => engine.StageEnded = _mark;

    public void Detach(EngineLoop engine) => engine.StageEnded = null;

    /// <summary>Call just before the frame runs.</summary>
    public void BeginFrame()
    {
        Frames++;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastTicks = Stopwatch.GetTimestamp();
    }

    private void Mark(FrameStage stage)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)stage] += now - _lastTicks;
        _bytes[(int)stage] += bytes - _lastBytes;
        _lastBytes = bytes;
        _lastTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Copies the running tick totals by stage, so a caller can tell one frame's stages from the next.</summary>
    public void CopyTicks(Span<long> into) => _ticks.CopyTo(into);

    public static int StageCount => Stages.Length;

    /// <summary>Per-stage ms of the given frames, from totals copied before and after each (see <see cref="CopyTicks"/>).</summary>
    public static string SummaryOf(long[] totals, IReadOnlyList<int> frames)
    {
        var ms = new double[Stages.Length];
        foreach (var f in frames)
        {
            for (var s = 0; s < Stages.Length; s++)
            {
                ms[s] += Stopwatch.GetElapsedTime(0, totals[(f + 1) * Stages.Length + s] - totals[f * Stages.Length + s]).TotalMilliseconds;
            }
        }
        var total = ms.Sum();
        var parts = new List<string>();
        foreach (var s in Enumerable.Range(0, Stages.Length).OrderByDescending(i => ms[i]))
        {
            if (total > 0 && ms[s] / total >= 0.02)
            {
                parts.Add($"{Stages[s]} {ms[s] / Math.Max(1, frames.Count):F3}");
            }
        }
        return string.Join(", ", parts);
    }

    public double MsPerFrame(FrameStage stage) => Stopwatch.GetElapsedTime(0, _ticks[(int)stage]).TotalMilliseconds / Math.Max(1, Frames);

    public double BytesPerFrame(FrameStage stage) => (double)_bytes[(int)stage] / Math.Max(1, Frames);

    /// <summary>Stages by share of the time, largest first, leaving out those under half a percent.</summary>
    public string TimeSummary()
    {
        var total = 0.0;
        foreach (var s in Stages)
        {
            total += MsPerFrame(s);
        }
        var parts = new List<string>();
        foreach (var s in Stages.OrderByDescending(MsPerFrame))
        {
            var ms = MsPerFrame(s);
            if (total > 0 && ms / total >= 0.005)
            {
                parts.Add($"{s} {ms:F3} ({100 * ms / total:F0}%)");
            }
        }
        return string.Join(", ", parts);
    }

    /// <summary>Stages that allocated, largest first.</summary>
    public string BytesSummary()
    {
        var parts = new List<string>();
        foreach (var s in Stages.OrderByDescending(BytesPerFrame))
        {
            var b = BytesPerFrame(s);
            if (b >= 0.5)
            {
                parts.Add($"{s} {b:F0}");
            }
        }
        return parts.Count > 0 ? string.Join(", ", parts) : "none";
    }
}
