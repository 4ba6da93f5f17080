/*
 * Sets the owner's text for each page, at once because Tweens stays false.
 */
namespace Kiln.UI;

public sealed class GearText : GearValue<string>
{
    public GearText(GObject owner) : base(owner) { }
    protected override string Read() => owner.text;
    protected override void Write(string v) => owner.text = v;
}
