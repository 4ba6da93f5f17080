namespace Kiln.Skeletal;

/// <summary>A posable instance of a <see cref="SkeletonData"/>: its bones and its slots in draw order.</summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Dictionary<string, AttachmentData> _attachments = new();

    /// <summary>Builds the bones and slots; throws <see cref="SkeletonException"/> when a parent comes after its child or a slot names no bone.</summary>
    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var a in data.attachments)
        {
            _attachments.TryAdd(a.name, a);
        }
        _bones = new Bone[data.bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = data.bones[i];
            Bone? parent = null;
            if (!string.IsNullOrEmpty(b.parent))
            {
                int p = data.FindBone(b.parent);
                if (p < 0 || p >= i)
                {
                    throw new SkeletonException($"skeleton '{data.name}': bone '{b.name}' has parent '{b.parent}', which is not a bone listed before it");
                }
                parent = _bones[p];
            }
            _bones[i] = new Bone(b, parent);
        }
        _slots = new Slot[data.slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = data.slots[i];
            int b = data.FindBone(s.bone);
            if (b < 0)
            {
                throw new SkeletonException($"skeleton '{data.name}': slot '{s.name}' is on bone '{s.bone}', which is not a bone");
            }
            _slots[i] = new Slot(s, _bones[b], this);
        }
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>The slots in draw order (first drawn first, so later ones lie on top).</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Data.name == name);

    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Data.name == name);

    /// <summary>The attachment of that name (the first listed), or null; an empty name is none.</summary>
    public AttachmentData? FindAttachment(string? name)
        => string.IsNullOrEmpty(name) ? null : _attachments.GetValueOrDefault(name);

    public void SetToSetupPose()
    {
        foreach (var b in _bones)
        {
            b.SetToSetupPose();
        }
        foreach (var s in _slots)
        {
            s.SetToSetupPose();
        }
    }

    /// <summary>Recomputes every bone's world matrix, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones)
        {
            b.UpdateWorld();
        }
    }
}
