using System.Numerics;

namespace Kiln.UI;

public sealed class GearXY : GearValue<Vector2>
{
    public GearXY(GObject owner) : base(owner) { }
    protected override Vector2 Read() => owner.xy;
    protected override void Write(Vector2 v) => owner.xy = v;
}
