namespace Mewpan;

/// <summary>
/// The sign-in's day rules on the record: which day counts as today's, the normal sign-in once a
/// local day, and the advert bonus on the day or any later day. They change the day flags and
/// last_sign_time and return what to grant; the page grants and saves.
/// </summary>
public static class SignRules
{
    /// <summary>A reward to grant: the day's list index and whether it is the advert reward.</summary>
    public readonly record struct Grant(int Day, bool Ad);

    public static bool SameDay(PlayerData d, long now) => GameTools.IsSameDay(d.last_sign_time, now);

    /// <summary>The day signed today (when today is signed) or the first unsigned day; 0 when every day is signed.</summary>
    public static int TodayIndex(PlayerData d, long now)
    {
        bool same = SameDay(d, now);
        for (int i = 0; i < d.sign_data.Count; i++)
        {
            if (d.sign_data[i] is { is_sign: false })
            {
                return Math.Max(0, same ? i - 1 : i);
            }
        }
        return 0;
    }

    /// <summary>The normal sign-in button is live when today is not signed yet.</summary>
    public static bool CanSign(PlayerData d, long now) => !SameDay(d, now);

    /// <summary>Whether the advert button is live, and its look (1: an older day's bonus, 0: today's).</summary>
    public static (bool Live, int Page) AdButton(PlayerData d, long now, int today_index)
    {
        bool same = SameDay(d, now);
        for (int i = 0; i < d.sign_data.Count; i++)
        {
            var day = d.sign_data[i];
            if (day is null)
            {
                continue;
            }
            if (same && day.is_sign && !day.is_ad_sign)
            {
                bool todayTaken = today_index >= 0 && today_index < d.sign_data.Count && d.sign_data[today_index] is { is_ad_sign: true };
                return (true, todayTaken ? 1 : 0);
            }
            if (!same && !day.is_sign && !day.is_ad_sign)
            {
                return (true, 0);
            }
        }
        return (false, 0);
    }

    /// <summary>
    /// The normal sign-in at <paramref name="now"/>: refused when the clock is behind the last
    /// sign-in or today is signed; otherwise the first unsigned day. <c>Save</c> is false when
    /// nothing was granted.
    /// </summary>
    public static (Grant? Grant, bool Save) Sign(PlayerData d, long now)
    {
        long last = d.last_sign_time;
        if (now < last || last != -1 && GameTools.IsSameDay(last, now))
        {
            return (null, false);
        }
        d.last_sign_time = now;
        for (int i = 0; i < d.sign_data.Count; i++)
        {
            if (d.sign_data[i] is { is_sign: false } day)
            {
                day.is_sign = true;
                return (new Grant(i, false), true);
            }
        }
        return (null, false);
    }

    /// <summary>
    /// The advert sign-in after a watched advert: on an unsigned new day it is also that day's
    /// sign-in (both rewards); on a signed day it claims the oldest open advert reward. Empty:
    /// nothing granted, nothing to save.
    /// </summary>
    public static List<Grant> AdSign(PlayerData d, long now, int today_index)
    {
        var grants = new List<Grant>();
        if (now < d.last_sign_time)
        {
            return grants;
        }
        bool same = SameDay(d, now);
        var days = d.sign_data;
        if (today_index >= 0 && today_index < days.Count && days[today_index] is { is_ad_sign: false } today)
        {
            if (!same && !today.is_sign)
            {
                grants.Add(new Grant(today_index, false));
                today.is_sign = true;
                d.last_sign_time = now;
            }
            if (!same || today.is_sign)
            {
                grants.Add(new Grant(today_index, true));
                today.is_ad_sign = true;
                return grants;
            }
        }
        for (int i = 0; i < days.Count; i++)
        {
            var day = days[i];
            if (day is null)
            {
                continue;
            }
            if (same && day.is_sign && !day.is_ad_sign)
            {
                grants.Add(new Grant(i, true));
            }
            else if (!same && !day.is_sign && !day.is_ad_sign)
            {
                d.last_sign_time = now;
                grants.Add(new Grant(i, false));
                grants.Add(new Grant(i, true));
            }
            else
            {
                continue;
            }
            day.is_sign = true;
            day.is_ad_sign = true;
            return grants;
        }
        return grants;
    }
}
