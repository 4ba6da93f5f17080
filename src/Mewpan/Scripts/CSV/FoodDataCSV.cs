/*
 * Carries one food row from GameCSVParse.ParseFoodCSV, where an empty cook_scale or nutrition cell
 * becomes 1, not 0.
 */
namespace Mewpan;

/// <summary>A row of the food table.</summary>
public struct FoodDataCSV : ICSV
{
    public string _serial_no;
    public string name;
    public string path;
    public float cook_scale;
    public int nutrition;
    public ObjUnlockType unlock_type;
    public string unlock_value;
    public string icon;
    public int score;
    public int sort;

    public readonly string serial_no => _serial_no;
}
