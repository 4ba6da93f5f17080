namespace Kiln.App;

/// <summary>
/// The one wall clock of the game. Tests set <see cref="Source"/> and <see cref="Zone"/>; game
/// code never reads the system clock directly.
/// </summary>
public static class Clock
{
    /// <summary>Where "now" comes from (UTC).</summary>
    public static Func<DateTimeOffset> Source { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The player's time zone, for calendar days and local time stamps.</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public static DateTimeOffset UtcNow => Source();

    /// <summary>Now as local wall time in <see cref="Zone"/>.</summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTime(Source(), Zone).DateTime;

    /// <summary>Puts the clock back to the system's.</summary>
    public static void UseSystem()
    {
        Source = () => DateTimeOffset.UtcNow;
        Zone = TimeZoneInfo.Local;
    }
}
