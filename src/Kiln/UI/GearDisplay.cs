namespace Kiln.UI;

/// <summary>Shows the owner only on the listed pages.</summary>
public sealed class GearDisplay : GearBase
{
    private readonly HashSet<string> _pages = new();

    public GearDisplay(GObject owner) : base(owner) { }

    public IReadOnlyCollection<string> pages => _pages;

    /// <summary>True when the selected page is one of the listed pages (or no controller is set).</summary>
    public bool connected => controller is null || _pages.Contains(controller.selectedPage);

    public void SetPages(IEnumerable<string> pages)
    {
        _pages.Clear();
        _pages.UnionWith(pages);
        Apply();
    }

    protected override void Init() { }

    protected internal override void Apply()
    {
        owner.Changed();
        owner.parent?.ChildStateChanged(owner);
    }
}
