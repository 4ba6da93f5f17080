/*
 * Moves the owner to each page's position, jumping or easing in a straight line.
 */
using System.Numerics;

namespace Kiln.UI;

public sealed class GearXY : GearValue<Vector2>
{
    public GearXY(GObject owner) : base(owner) { }
    protected override Vector2 Read() => owner.xy;
    protected override void Write(Vector2 v) => owner.xy = v;
    protected override bool Tweens => true;
    /// <summary>
    /// From x 0 to 40, p 0.25 gives 10.
    /// </summary>
    protected override void WriteStep(Vector2 from, Vector2 to, float p) => Write(Vector2.Lerp(from, to, p));
}
