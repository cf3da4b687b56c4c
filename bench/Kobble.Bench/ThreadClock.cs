using System.Runtime.InteropServices;

namespace Kobble.Bench;

/// <summary>
/// The bench thread's own processor time and its involuntary context switches (Linux): a frame's wall time less
/// its processor time is the time the machine gave to someone else, so a slow frame can be told apart from a
/// preempted one on a loaded machine. Zero where the calls are not available.
/// </summary>
static unsafe partial class ThreadClock
{
    const int ClockThreadCpuTime = 3, RusageThread = 1;
    static readonly bool Available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, TimeSpec* value);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, long* usage);

    /// <summary>The thread's processor time in nanoseconds.</summary>
    public static long CpuNanoseconds()
    {
        if (!Available) return 0;
        TimeSpec t;
        return ClockGetTime(ClockThreadCpuTime, &t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }

    /// <summary>How often the thread has been taken off its processor against its will.</summary>
    public static long InvoluntarySwitches()
    {
        if (!Available) return 0;
        long* usage = stackalloc long[18]; // two timevals, then 14 counters; ru_nivcsw is the last
        return GetRusage(RusageThread, usage) == 0 ? usage[17] : 0;
    }
}
