/*
 * Carries one plate row from GameCSVParse.ParseCatPlateCSV, which reads sort before score, the
 * reverse of the field order.
 */
namespace Mewpan;

/// <summary>A row of the plate table.</summary>
public struct CatPlateDataCSV : ICSV
{
    public string _serial_no;
    public string mat_path;
    public float scale;
    public ObjUnlockType unlock_type;
    public string unlock_value;
    public string icon;
    public int score;
    public int sort;

    public readonly string serial_no => _serial_no;
}
