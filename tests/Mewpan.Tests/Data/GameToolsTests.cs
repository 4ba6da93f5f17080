/*
 * Checks the time helpers against an injected clock and time zone, so that results don't depend on
 * the machine running them. Stamps are Unix milliseconds; the zone plays no part in reading the
 * current time and matters only when two stamps are compared by calendar day. Clock.Source and
 * Clock.Zone are static, so each case sets what it needs inside its own GameDataScope.
 */
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class GameToolsTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static TimeZoneInfo Zone(double hours) => TimeZoneInfo.CreateCustomTimeZone($"T{hours}", TimeSpan.FromHours(hours), $"T{hours}", $"T{hours}");

    /// <summary>
    /// The strings end in Z, so the machine's own zone has no say in the parsed moment.
    /// </summary>
    private static long Ms(string utc) => DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

    [Fact]
    public void Now_is_whole_unix_milliseconds_of_the_injected_clock_in_every_zone()
    {
        // The extra 9999 ticks are 0.9999 ms, one tick short of the next millisecond: the result
        // must be cut off, not rounded up.
        var now = new DateTimeOffset(2024, 3, 5, 10, 20, 30, TimeSpan.Zero).AddTicks(9999);
        Clock.Source = () => now;
        foreach (double hours in new[] { -8.0, 0, 5.5, 13 })
        {
            Clock.Zone = Zone(hours);
            Assert.Equal(1709634030000L, GameTools.GetTimeNow());
            Assert.Equal(1709634030000L, GameTools.GetLocalTimeNow());
        }
    }

    /// <summary>
    /// At +2 hours, 21:59Z and 22:01Z are 23:59 and 00:01 of the next day. At -5, 23:59Z and 00:01Z
    /// are 18:59 and 19:01 of one day. At +9, the last pair are the first and last minutes of 1
    /// January.
    /// </summary>
    [Theory]
    // Same UTC date, different local dates.
    [InlineData(2, "2024-01-01T21:59:00Z", "2024-01-01T22:01:00Z", false)]
    // Different UTC dates, same local date.
    [InlineData(-5, "2024-01-01T23:59:00Z", "2024-01-02T00:01:00Z", true)]
    [InlineData(0, "2024-01-01T00:00:00Z", "2024-01-01T23:59:59.999Z", true)]
    [InlineData(0, "2024-01-01T23:59:59.999Z", "2024-01-02T00:00:00Z", false)]
    [InlineData(9, "2023-12-31T15:00:00Z", "2024-01-01T14:59:00Z", true)]
    public void IsSameDay_compares_local_calendar_dates(double hours, string first, string second, bool same)
    {
        Clock.Zone = Zone(hours);
        Assert.Equal(same, GameTools.IsSameDay(Ms(first), Ms(second)));
        Assert.Equal(same, GameTools.IsSameDay(Ms(second), Ms(first)));
    }

    [Fact]
    public void Never_is_not_today_and_out_of_range_stamps_do_not_throw()
    {
        Clock.Zone = Zone(0);
        Clock.Source = () => new DateTimeOffset(2024, 1, 1, 12, 0, 0, TimeSpan.Zero);
        Assert.False(GameTools.IsSameDay(-1, GameTools.GetLocalTimeNow()));
        // long.MaxValue milliseconds lies far beyond what DateTime can hold, so a plain conversion
        // would throw.
        Assert.False(GameTools.IsSameDay(long.MaxValue, GameTools.GetLocalTimeNow()));
        // The kind needs its own check, as DateTime equality and ticks ignore it.
        Assert.Equal(DateTimeKind.Utc, GameTools.UnixEpoch.Kind);
        Assert.Equal(0, GameTools.UnixEpoch.Ticks - DateTime.UnixEpoch.Ticks);
    }
}
