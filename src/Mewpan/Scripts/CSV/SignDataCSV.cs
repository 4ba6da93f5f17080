/*
 * Pairs a day's reward with a second, ad_ reward of the same three fields; serial_no returns the
 * stored _serial_no.
 */
namespace Mewpan;

/// <summary>A day of the sign-in calendar.</summary>
public struct SignDataCSV : ICSV
{
    public string _serial_no;
    public int sign_day;
    public RewardType reward_type;
    public string reward_serialno;
    public int reward_count;
    public RewardType ad_reward_type;
    public string ad_reward_serialno;
    public int ad_reward_count;

    public readonly string serial_no => _serial_no;
}
