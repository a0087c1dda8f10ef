using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zeph.Play.Bench;

/// <summary>CPU time of the calling thread (clock_gettime on Linux; elsewhere wall time stands in for it).</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Milliseconds of CPU the thread has used so far.</summary>
    public static double Milliseconds
    {
        get
        {
            if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var time) == 0)
                return time.Seconds * 1000.0 + time.Nanoseconds / 1e6;
            return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
