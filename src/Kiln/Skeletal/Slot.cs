using Kiln.Core;

namespace Kiln.Skeletal;

/// <summary>A slot's current attachment and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
        _setup = skeleton.FindAttachment(data.attachment);
        SetToSetupPose();
    }

    private readonly Skeleton _skeleton;
    private readonly AttachmentData? _setup;

    public SlotData Data { get; }

    public Bone Bone { get; }

    /// <summary>The attachment drawn, or null for none.</summary>
    public AttachmentData? Attachment { get; set; }

    public Color Color { get; set; }

    public void SetToSetupPose()
    {
        Attachment = _setup;
        Color = Data.color;
    }

    /// <summary>Shows the attachment of that name (empty: none); false when the skeleton has no such attachment.</summary>
    public bool SetAttachment(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Attachment = null;
            return true;
        }
        var a = _skeleton.FindAttachment(name);
        if (a is null)
        {
            return false;
        }
        Attachment = a;
        return true;
    }
}
