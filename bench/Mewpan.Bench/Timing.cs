using System.Diagnostics;

namespace Mewpan.Bench;

/// <summary>Runs an action a few times to warm up, then reports the median of the timed runs.</summary>
public static class Timing
{
    public static double MedianMs(Action action, int runs = 21, int warmups = 3)
    {
        for (int i = 0; i < warmups; i++)
        {
            action();
        }
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    public static void Report(string name, double ms, double baselineMs)
        => Console.WriteLine($"{name,-44} {ms,9:F3} ms   x{ms / baselineMs:F2} of the baseline");
}
