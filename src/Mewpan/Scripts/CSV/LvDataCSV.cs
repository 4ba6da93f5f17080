namespace Mewpan;

/// <summary>A row of the level table ("Lv" + level number); pos holds the pots as ground points (x, z), final pot first.</summary>
public struct LvDataCSV : ICSV
{
    public string _serial_no;
    public int pot_count;
    public float scale;
    public List<Vector2> pos;
    public float charge_speed;
    public float max_charge_speed;
    public float pot_rotation_speed;
    public float pot_mark_move_speed;
    public int pot_check_width;
    public int reward_coin;
    public float cook_time;

    public readonly string serial_no => _serial_no;
}
