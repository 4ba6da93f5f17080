namespace Mewpan.Bench;

/// <summary>CPU time of this whole process (every thread, the GL rasteriser's too), read from /proc/self/stat.</summary>
public static class ProcessCpu
{
    private static readonly double s_tickMs = 1000.0 / 100.0;

    /// <summary>User plus system time so far in milliseconds (10 ms resolution), or NaN where /proc is missing.</summary>
    public static double Milliseconds()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The name field may hold spaces: fields are counted from after its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) * s_tickMs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
