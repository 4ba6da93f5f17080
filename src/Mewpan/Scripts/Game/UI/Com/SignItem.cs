using System.Globalization;

namespace Mewpan;

/// <summary>One day cell of the sign-in page: its day label, today mark and two reward slots.</summary>
public sealed class SignItem
{
    public Controller today_con;
    public GComponent com;
    public GTextField day_info;
    public SignItemUnit sign_ad_reward;
    public SignItemUnit sign_reward;

    public SignItem(GComponent com)
    {
        this.com = com;
        today_con = com.GetController("c1")!;
        day_info = (GTextField)com.GetChild("text_day")!;
        sign_ad_reward = new SignItemUnit((GComponent)com.GetChild("part_sign_ad")!);
        sign_reward = new SignItemUnit((GComponent)com.GetChild("part_sign")!);
        sign_ad_reward.Is_Ads(true);
        sign_reward.Is_Ads(false);
    }

    public void SetSignData(SignDataCSV csv)
    {
        day_info.text = DayText(csv.sign_day);
        sign_ad_reward.SetIcon(GetIcon(csv.ad_reward_type, csv.ad_reward_serialno));
        sign_reward.SetIcon(GetIcon(csv.reward_type, csv.reward_serialno));
        // Coins say how many; an item is always one.
        sign_ad_reward.SetCount(CountText(csv.ad_reward_type, csv.ad_reward_count));
        sign_reward.SetCount(CountText(csv.reward_type, csv.reward_count));
    }

    /// <summary>The day label in the player's language ("Day 3", "第3天"); a translation without its number slot falls back to English.</summary>
    public static string DayText(int day)
    {
        var english = UIText.SING_INFO + "{0}";
        var format = UIStrings.Get("sign_info", english);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format.Contains("{0}", StringComparison.Ordinal) ? format : english, day);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, english, day);
        }
    }

    private static string CountText(RewardType type, int count)
        => type == RewardType.COIN ? count.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>The icon of an item reward from its table; coins show the big coin.</summary>
    public static string GetIcon(RewardType type, string? serial_no) => type switch
    {
        RewardType.POT or RewardType.FOOD or RewardType.CLOTH or RewardType.PLATE or RewardType.Cat => ItemTables.Row(type, serial_no ?? "").icon ?? "",
        _ => "ui://UI/icon_coin_2",
    };

    public void IsSign(bool is_sign) => sign_reward.SetSign(is_sign);

    public void IsAdSign(bool is_adsign) => sign_ad_reward.SetSign(is_adsign);

    public void IsToday(bool is_today) => today_con.selectedIndex = is_today ? 1 : 0;
}
