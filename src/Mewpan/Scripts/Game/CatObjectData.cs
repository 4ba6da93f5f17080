using System.Text.Json.Serialization;

namespace Mewpan;

/// <summary>One cat: ownership, the clothing it wears ("3000" none), growth and closeness.</summary>
public class CatObjectData : ObjectData
{
    public const string NoClothe = "3000";

    // The file lists the base fields first.
    [JsonPropertyOrder(1)]
    public string wear_cloth_serial_no = NoClothe;
    [JsonPropertyOrder(1)]
    public int group_value;
    [JsonPropertyOrder(1)]
    public int close_value;
}
