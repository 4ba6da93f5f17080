namespace Mewpan;

/// <summary>One collectable item the player may own.</summary>
public class ObjectData
{
    public string serial_no = "";
    public bool unlock;
}
