using System.Runtime.InteropServices;

namespace BossBash.Bench;

/// <summary>CPU time used so far by the calling thread and by the whole process, from the kernel's own clocks.</summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    /// <summary>CPU time of the calling thread, in milliseconds.</summary>
    public static double ThreadMs() => Read(ThreadClock);

    /// <summary>CPU time of every thread of the process, in milliseconds.</summary>
    public static double ProcessMs() => Read(ProcessClock);

    private static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere only the process total is to hand; a ratio of 1 is then what gets reported.
            return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        }
        return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
