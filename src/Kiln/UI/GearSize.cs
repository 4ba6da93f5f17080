/*
 * Packs the owner's size and scale into one Vector4, so GearValue stores, compares and eases them
 * together.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>Width, height, x scale, y scale.</summary>
public sealed class GearSize : GearValue<Vector4>
{
    public GearSize(GObject owner) : base(owner) { }
    protected override Vector4 Read() => new(owner.width, owner.height, owner.scaleX, owner.scaleY);
    protected override void Write(Vector4 v)
    {
        owner.SetSize(v.X, v.Y);
        owner.SetScale(v.Z, v.W);
    }
    protected override bool Tweens => true;
    /// <summary>
    /// One p drives all four: width 100 to 200 at 0.5 gives 150.
    /// </summary>
    protected override void WriteStep(Vector4 from, Vector4 to, float p) => Write(Vector4.Lerp(from, to, p));
}
