/*
 * Carries one pool entry from GameCSVParse.ParseGaChaCSV, whose eight cells follow the order of
 * these fields.
 */
namespace Mewpan;

/// <summary>An entry of the gacha pool.</summary>
public struct GaChaDataCSV : ICSV
{
    public string _serial_no;
    public string reward_sno;
    public int count;
    public RewardType type;
    public int rate;
    public int limit_count;
    public int gpp_count;
    public int can_gacha_count;

    public readonly string serial_no => _serial_no;
}
