/*
 * Carries one parsed pot row as plain fields; serial_no returns the stored _serial_no, which is
 * null on a default row.
 */
namespace Mewpan;

/// <summary>A row of the pot table.</summary>
public struct PotDataCSV : ICSV
{
    public string _serial_no;
    public string mat_path;
    public float scale;
    public float perfect_value;
    public float good_value;
    public float random_value;
    public ObjUnlockType unlock_type;
    public string unlock_value;
    public string icon;
    public int score;
    public int sort;

    public readonly string serial_no => _serial_no;
}
