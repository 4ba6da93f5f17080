using Kiln.Core;

namespace Kiln.Skeletal;

/// <summary>The keys of one slot: which attachment it shows (stepped) and its colour (interpolated).</summary>
[Serializable]
public sealed class SlotTimelineData
{
    public string slot = "";
    public List<AttachmentKey> attachments = new();
    public List<ColorKey> colors = new();
}

/// <summary>From <see cref="time"/> on, the slot shows the attachment <see cref="name"/> (empty: none).</summary>
[Serializable]
public sealed class AttachmentKey
{
    public float time;
    public string name = "";
}

/// <summary>A colour key of a slot.</summary>
[Serializable]
public sealed class ColorKey
{
    public float time;
    public Color color = Color.white;
    public KeyCurve curve;
}
