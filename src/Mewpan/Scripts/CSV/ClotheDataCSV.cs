/*
 * Carries one clothing row from GameCSVParse.ParseClotheCSV, which reads the big path before the
 * min path and sort before score.
 */
namespace Mewpan;

/// <summary>A row of the clothing table.</summary>
public struct ClotheDataCSV : ICSV
{
    public string _serial_no;
    public string big_clothe_path;
    public string min_clothe_path;
    public string mask_path;
    public ObjUnlockType unlock_type;
    public string unlock_value;
    public string icon;
    public int score;
    public int sort;

    public readonly string serial_no => _serial_no;
}
