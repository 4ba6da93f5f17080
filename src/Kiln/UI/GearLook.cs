namespace Kiln.UI;

/// <summary>Alpha, rotation, grey look and touchability.</summary>
public readonly record struct GearLookValue(float alpha, float rotation, bool grayed, bool touchable);

public sealed class GearLook : GearValue<GearLookValue>
{
    public GearLook(GObject owner) : base(owner) { }
    protected override GearLookValue Read() => new(owner.alpha, owner.rotation, owner.grayed, owner.touchable);
    protected override void Write(GearLookValue v)
    {
        owner.alpha = v.alpha;
        owner.rotation = v.rotation;
        owner.grayed = v.grayed;
        owner.touchable = v.touchable;
    }
    protected override bool Tweens => true;
    // Alpha and rotation ease; the grey look and touchability switch as the tween starts.
    protected override void WriteStep(GearLookValue from, GearLookValue to, float p)
        => Write(to with { alpha = from.alpha + (to.alpha - from.alpha) * p, rotation = from.rotation + (to.rotation - from.rotation) * p });
}
