namespace Kiln.Skeletal;

/// <summary>What a bone timeline keys: rotation added to the setup (x, degrees), offset added to the setup (x, y), or scale multiplying the setup (x, y).</summary>
public enum BoneProperty
{
    Rotate, Translate, Scale,
}

/// <summary>The keys of one property of one bone, in time order.</summary>
[Serializable]
public sealed class BoneTimelineData
{
    public string bone = "";
    public BoneProperty property;
    public List<BoneKey> keys = new();
}
