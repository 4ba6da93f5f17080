namespace Kiln.Skeletal;

/// <summary>An image from a UI atlas ("ui://Package/name"), centred at an offset on its slot's bone, turned and sized in skeleton units.</summary>
[Serializable]
public sealed class AttachmentData
{
    public string name = "";
    public string image = "";
    public float x;
    public float y;
    public float rotation;
    public float width = 1f;
    public float height = 1f;
}
