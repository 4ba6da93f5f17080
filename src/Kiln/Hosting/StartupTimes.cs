using System.Diagnostics;

namespace Kiln.Hosting;

/// <summary>
/// With KILN_STARTUP_TIMES=1 in the environment, the host (and a game marking its own boot stages)
/// writes to standard error how long each step of its start took, so start-up costs can be
/// measured in a release build.
/// </summary>
public static class StartupTimes
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("KILN_STARTUP_TIMES") == "1";

    public static bool On => s_on;
    private static long s_last = Stopwatch.GetTimestamp();

    public static void Mark(string step)
    {
        if (!s_on)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"startup: {step,-24} {Stopwatch.GetElapsedTime(s_last, now).TotalMilliseconds,7:F1} ms  (at {sinceStart:F0} ms)"));
        s_last = Stopwatch.GetTimestamp();
    }
}
