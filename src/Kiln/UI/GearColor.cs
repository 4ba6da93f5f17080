/*
 * Carries a colour between GearValue and an owner that is an IColorGear; for other owners Read
 * gives white and Write does nothing.
 */
using Kiln.Core;

namespace Kiln.UI;

/// <summary>The colour of an image, graph, loader or text.</summary>
public sealed class GearColor : GearValue<Color>
{
    public GearColor(GObject owner) : base(owner) { }
    protected override Color Read() => owner is IColorGear c ? c.color : Color.white;
    protected override void Write(Color v)
    {
        if (owner is IColorGear c)
        {
            c.color = v;
        }
    }
    /// <summary>
    /// Lets PageChanged ease through WriteStep.
    /// </summary>
    protected override bool Tweens => true;
    protected override void WriteStep(Color from, Color to, float p)
        => Write(Color.Lerp(from, to, p));
}
