/*
 * Sets the owner's icon for each page, at once because Tweens stays false.
 */
namespace Kiln.UI;

public sealed class GearIcon : GearValue<string>
{
    public GearIcon(GObject owner) : base(owner) { }
    protected override string Read() => owner.icon;
    protected override void Write(string v) => owner.icon = v;
}
