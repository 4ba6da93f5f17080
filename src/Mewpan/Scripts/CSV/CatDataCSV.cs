/*
 * Carries one cat row from GameCSVParse.ParseCatCSV, which reads the big path before the min path
 * and sort before score, so match cells by index, not by field order.
 */
namespace Mewpan;

/// <summary>A row of the cat table.</summary>
public struct CatDataCSV : ICSV
{
    public string _serial_no;
    public string min_cat_path;
    public string big_cat_path;
    public float stand_persent;
    public float jump_once_persent;
    public float jump_loop_persent;
    public float eat_use_time;
    /// <summary>
    /// ParsePair gives both arrays two elements; in a default record they are null.
    /// </summary>
    public float[] jump_loop_time;
    public float[] idle_change_time;
    public float eat_anim_speed;
    public float jump_anim_speed;
    public int total_use_nutrition;
    public ObjUnlockType unlock_type;
    public string unlock_value;
    public string icon;
    public List<string> favourite_foods;
    public int score;
    public string sound_path;
    public int sort;

    public readonly string serial_no => _serial_no;
}
