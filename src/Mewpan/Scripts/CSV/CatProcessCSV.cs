namespace Mewpan;

/// <summary>A stage of the cat growth table; "6001" is the base stage.</summary>
public struct CatProcessCSV : ICSV
{
    public string _serial_no;
    public int use_big_or_min;
    public float process_percent;
    public int thin;
    public int verythin;

    public readonly string serial_no => _serial_no;
}
