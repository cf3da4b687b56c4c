using System.Diagnostics;

namespace Kobble.Desktop;

/// <summary>How long the start-up took: the time since the process started, for the log.</summary>
public static class StartupClock
{
    static long s_mainEntered = Stopwatch.GetTimestamp();

    /// <summary>Called first thing in Main: the fallback where the system cannot say when the process started.</summary>
    public static void MainEntered() => s_mainEntered = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds from the process's start (else from Main) to <paramref name="nowUtc"/>.</summary>
    public static double MillisecondsSinceStart(DateTime nowUtc)
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            double ms = (nowUtc - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            if (ms >= 0) return ms;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        return Stopwatch.GetElapsedTime(s_mainEntered).TotalMilliseconds;
    }
}
