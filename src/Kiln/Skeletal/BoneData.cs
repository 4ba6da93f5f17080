namespace Kiln.Skeletal;

/// <summary>A bone's setup pose relative to its parent: offset, rotation in degrees (counter-clockwise, y up) and scale.</summary>
[Serializable]
public sealed class BoneData
{
    public string name = "";

    /// <summary>The parent bone's name; empty for a root.</summary>
    public string parent = "";

    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;
}
