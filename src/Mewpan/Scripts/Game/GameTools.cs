using System.Globalization;

namespace Mewpan;

/// <summary>
/// Lenient number parsing and the time helpers of progress. Times are Unix milliseconds from
/// <see cref="Clock"/>, calendar days are those of <see cref="Clock.Zone"/>; -1 stands for never.
/// </summary>
public static class GameTools
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly long MinUnixMs = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxUnixMs = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    /// <summary>The number in <paramref name="v"/> (invariant culture, any number style), else <paramref name="default_v"/>.</summary>
    public static float FloatParse(string? v, float default_v)
        => float.TryParse(v, NumberStyles.Any, CultureInfo.InvariantCulture, out float f) ? f : default_v;

    /// <summary>The whole number in <paramref name="v"/>, else <paramref name="default_v"/> (also for a fraction or an overflow).</summary>
    public static int IntParse(string? v, int default_v)
        => int.TryParse(v, NumberStyles.Any, CultureInfo.InvariantCulture, out int i) ? i : default_v;

    /// <summary>Whole milliseconds from <see cref="UnixEpoch"/> to now (UTC).</summary>
    public static long GetTimeNow() => ToUnixMs(Clock.UtcNow.UtcDateTime);

    /// <summary>The same quantity, read from the local wall clock and converted back to UTC.</summary>
    public static long GetLocalTimeNow()
    {
        var local = DateTime.SpecifyKind(Clock.LocalNow, DateTimeKind.Unspecified);
        try
        {
            return ToUnixMs(TimeZoneInfo.ConvertTimeToUtc(local, Clock.Zone));
        }
        catch (ArgumentException)
        {
            return GetTimeNow();
        }
    }

    /// <summary>True when both moments fall on the same local calendar date.</summary>
    public static bool IsSameDay(long timestamp1, long timestamp2)
    {
        if (timestamp1 < MinUnixMs || timestamp1 > MaxUnixMs || timestamp2 < MinUnixMs || timestamp2 > MaxUnixMs)
        {
            return false;
        }
        return LocalDate(timestamp1) == LocalDate(timestamp2);
    }

    private static DateTime LocalDate(long unixMs)
        => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), Clock.Zone).Date;

    private static long ToUnixMs(DateTime utc) => (utc.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
}
