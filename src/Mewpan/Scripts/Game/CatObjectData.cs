namespace Mewpan;

/// <summary>One cat: ownership, the clothing it wears ("3000" none), growth and closeness.</summary>
public class CatObjectData : ObjectData
{
    public const string NoClothe = "3000";

    public string wear_cloth_serial_no = NoClothe;
    public int group_value;
    public int close_value;
}
