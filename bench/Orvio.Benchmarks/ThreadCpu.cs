using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvio.Benchmarks;

/// <summary>The calling thread's own CPU time (Linux), which does not count the time the scheduler kept it waiting.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuTimeClock = 3;

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the wall clock stands in.
            return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        }

        return clock_gettime(ThreadCpuTimeClock, out var time) == 0 ? (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6) : double.NaN;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
