namespace Mewpan;

/// <summary>A rival on the rank board.</summary>
public struct RankDataCSV : ICSV
{
    public string _serial_no;
    public string role_name;
    public int score;
    public string head_icon;

    public readonly string serial_no => _serial_no;
}
