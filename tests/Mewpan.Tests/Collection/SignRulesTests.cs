/*
 * Tests SignRules alone, passing a PlayerData record and explicit times instead of opening a page.
 * TodayIndex, CanSign and AdButton answer questions about the record, while Sign and AdSign set
 * its flags and last_sign_time and return what was granted. The order of calls within a test
 * therefore matters, since each one starts from the record the last one left. Clock.Zone is
 * static, so the constructor sets it and Dispose resets it.
 */
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Collection;

/// <summary>The sign-in day rules on a seven-day record, in a zone where local midnight is not UTC midnight.</summary>
public sealed class SignRulesTests : IDisposable
{
    /// <summary>
    /// A custom zone has a fixed offset with no daylight saving and does not depend on the time
    /// zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    private readonly PlayerData d = new();

    public SignRulesTests()
    {
        Clock.Zone = Zone;
        // Serials run from 8001 to 8007, and list index i holds day i + 1.
        d.sign_data = Enumerable.Range(1, 7).Select(i => new SignObjectData { serial_no = (8000 + i).ToString(), sign_day = i }).ToList();
    }

    public void Dispose() => GameStatics.Reset();

    // Local (UTC+8) wall time as Unix milliseconds.
    private static long At(int day, int hour, int minute = 0)
        => new DateTimeOffset(2024, 3, day, hour, minute, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds();

    /// <summary>
    /// Two characters a day, S for signed and A for advert bonus taken: "SA S- --" means day one
    /// has both, day two only the sign-in and day three neither.
    /// </summary>
    private string Flags() => string.Concat(d.sign_data.Select(s => (s.is_sign ? "S" : "-") + (s.is_ad_sign ? "A" : "-") + " ")).TrimEnd();

    [Fact]
    public void A_new_player_signs_day_one_and_a_second_sign_in_the_same_local_day_is_refused()
    {
        long now = At(1, 10);
        Assert.Equal(0, SignRules.TodayIndex(d, now));
        Assert.True(SignRules.CanSign(d, now));
        // The pair tells whether the advert button is active and which day's bonus it would claim,
        // counted from zero.
        Assert.Equal((true, 0), SignRules.AdButton(d, now, 0));

        // A Grant holds the zero-based day and whether it is the advert reward; the bool beside it
        // tells whether there is something to save.
        Assert.Equal((new SignRules.Grant(0, false), true), SignRules.Sign(d, now));
        Assert.Equal(now, d.last_sign_time);
        Assert.False(SignRules.CanSign(d, At(1, 23, 59)));
        Assert.Equal((null, false), SignRules.Sign(d, At(1, 23, 59)));
        // 00:30 local is still the previous UTC day: the local date decides.
        Assert.Equal((new SignRules.Grant(1, false), true), SignRules.Sign(d, At(2, 0, 30)));
        Assert.Equal("S- S- -- -- -- -- --", Flags());
    }

    [Fact]
    public void Missed_days_do_not_skip_days_and_a_clock_set_back_signs_nothing()
    {
        SignRules.Sign(d, At(1, 23, 59));
        // Nineteen days later the next unsigned day is still day two, index 1.
        Assert.Equal(1, SignRules.Sign(d, At(20, 8)).Grant!.Value.Day);
        long last = d.last_sign_time;
        Assert.Equal((null, false), SignRules.Sign(d, At(19, 8)));
        Assert.Empty(SignRules.AdSign(d, At(19, 8), 1));
        // A refused call must leave the time alone; moving it back would let the same days be
        // signed again.
        Assert.Equal(last, d.last_sign_time);
        Assert.Equal("S- S- -- -- -- -- --", Flags());
    }

    [Fact]
    public void The_advert_claims_today_then_older_bonuses_one_a_time_and_on_a_new_day_is_also_the_sign_in()
    {
        SignRules.Sign(d, At(1, 9));
        SignRules.Sign(d, At(2, 9));
        long now = At(2, 12);
        int today = SignRules.TodayIndex(d, now);
        Assert.Equal(1, today);
        Assert.Equal((true, 0), SignRules.AdButton(d, now, today));
        // Today's bonus, index 1, goes before the older one at index 0, and each call claims just
        // one.
        Assert.Equal(new[] { new SignRules.Grant(1, true) }, SignRules.AdSign(d, now, today));
        Assert.Equal((true, 1), SignRules.AdButton(d, now, today));
        Assert.Equal(new[] { new SignRules.Grant(0, true) }, SignRules.AdSign(d, now, today));
        Assert.Equal((false, 0), SignRules.AdButton(d, now, today));
        Assert.Empty(SignRules.AdSign(d, now, today));
        Assert.Equal("SA SA -- -- -- -- --", Flags());

        // Next day, advert before the sign-in: day 3's two rewards, the time recorded, the normal button grey.
        now = At(3, 7);
        today = SignRules.TodayIndex(d, now);
        // The sign-in grant comes first, followed by the bonus of the same day.
        Assert.Equal(new[] { new SignRules.Grant(2, false), new SignRules.Grant(2, true) }, SignRules.AdSign(d, now, today));
        Assert.Equal(now, d.last_sign_time);
        Assert.False(SignRules.CanSign(d, now));
        Assert.Equal("SA SA SA -- -- -- --", Flags());
    }

    [Fact]
    public void With_all_seven_days_signed_a_new_day_records_the_time_and_grants_nothing_to_save()
    {
        for (int day = 1; day <= 7; day++)
        {
            Assert.Equal(day - 1, SignRules.Sign(d, At(day, 9)).Grant!.Value.Day);
        }
        // With no unsigned day left the index falls back to 0, so it does not prove by itself that
        // day one is open.
        Assert.Equal(0, SignRules.TodayIndex(d, At(8, 9)));
        Assert.Equal((null, false), SignRules.Sign(d, At(8, 9)));
        // The time moves on in the record even though the result reports no grant and nothing to
        // save.
        Assert.Equal(At(8, 9), d.last_sign_time);
        // The open advert bonuses stay claimable on a signed day, oldest first.
        Assert.Equal(new[] { new SignRules.Grant(0, true) }, SignRules.AdSign(d, At(8, 10), 0));
    }
}
