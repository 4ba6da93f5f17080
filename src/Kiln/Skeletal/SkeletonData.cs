namespace Kiln.Skeletal;

/// <summary>
/// The setup of a 2D skeleton: bones (parents before children), slots in draw order, the
/// attachments slots can show (images of a UI atlas) and the animations. Plain serializable
/// data, so a template document carries it field by field.
/// </summary>
[Serializable]
public sealed class SkeletonData
{
    public string name = "";
    public List<BoneData> bones = new();
    public List<SlotData> slots = new();
    public List<AttachmentData> attachments = new();
    public List<AnimationData> animations = new();

    /// <summary>The index of the bone of that name, or -1.</summary>
    public int FindBone(string bone) => bones.FindIndex(b => b.name == bone);

    /// <summary>The index of the slot of that name, or -1.</summary>
    public int FindSlot(string slot) => slots.FindIndex(s => s.name == slot);

    /// <summary>The attachment of that name, or null (an empty name is no attachment).</summary>
    public AttachmentData? FindAttachment(string? attachment)
        => string.IsNullOrEmpty(attachment) ? null : attachments.Find(a => a.name == attachment);

    public AnimationData? FindAnimation(string animation) => animations.Find(a => a.name == animation);
}
