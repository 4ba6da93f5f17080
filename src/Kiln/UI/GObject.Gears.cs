namespace Kiln.UI;

public partial class GObject
{
    private GearDisplay? _gearDisplay;
    private GearXY? _gearXY;
    private GearSize? _gearSize;
    private GearLook? _gearLook;
    private GearColor? _gearColor;
    private GearText? _gearText;
    private GearIcon? _gearIcon;

    /// <summary>The display gear, or null when the object has none (it then shows on every page).</summary>
    public GearDisplay? gearDisplay => _gearDisplay;

    public GearDisplay GetGearDisplay() => _gearDisplay ??= new GearDisplay(this);
    public GearXY gearXY => _gearXY ??= new GearXY(this);
    public GearSize gearSize => _gearSize ??= new GearSize(this);
    public GearLook gearLook => _gearLook ??= new GearLook(this);
    public GearColor gearColor => _gearColor ??= new GearColor(this);
    public GearText gearText => _gearText ??= new GearText(this);
    public GearIcon gearIcon => _gearIcon ??= new GearIcon(this);

    internal void ApplyController(Controller c)
    {
        Apply(_gearDisplay, c);
        Apply(_gearXY, c);
        Apply(_gearSize, c);
        Apply(_gearLook, c);
        Apply(_gearColor, c);
        Apply(_gearText, c);
        Apply(_gearIcon, c);
        OnParentControllerChanged(c);
    }

    /// <summary>A controller of the parent changed page (tab buttons follow their related page).</summary>
    protected virtual void OnParentControllerChanged(Controller c) { }

    private static void Apply(GearBase? gear, Controller c)
    {
        if (gear is not null && ReferenceEquals(gear.controller, c))
        {
            gear.PageChanged();
        }
    }
}
