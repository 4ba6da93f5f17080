using System.Numerics;
using Kiln.Core;

namespace Kiln.UI;

/// <summary>
/// Ties one property of an object to a controller of its parent: each page may give its own
/// value; pages without one use the value the object had when the gear was set up.
/// </summary>
public abstract class GearBase
{
    private Controller? _controller;

    protected GearBase(GObject owner) => this.owner = owner;

    public GObject owner { get; }

    public Controller? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Init();
            Apply();
        }
    }

    /// <summary>Takes the owner's current value as the default of pages without their own.</summary>
    protected abstract void Init();

    /// <summary>Sets the owner's property for the controller's selected page.</summary>
    protected internal abstract void Apply();
}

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

/// <summary>A gear of one value per page.</summary>
public abstract class GearValue<T> : GearBase
{
    private readonly Dictionary<string, T> _values = new();
    private T _default = default!;

    protected GearValue(GObject owner) : base(owner) { }

    public void SetValue(string page, T value)
    {
        _values[page] = value;
        Apply();
    }

    public bool TryGetValue(string page, out T value) => _values.TryGetValue(page, out value!);

    protected override void Init() => _default = Read();

    protected internal override void Apply()
    {
        if (controller is null)
        {
            return;
        }
        Write(_values.TryGetValue(controller.selectedPage, out var v) ? v : _default);
    }

    protected abstract T Read();

    protected abstract void Write(T value);
}

public sealed class GearXY : GearValue<Vector2>
{
    public GearXY(GObject owner) : base(owner) { }
    protected override Vector2 Read() => owner.xy;
    protected override void Write(Vector2 v) => owner.xy = v;
}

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
}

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
}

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
}

public sealed class GearText : GearValue<string>
{
    public GearText(GObject owner) : base(owner) { }
    protected override string Read() => owner.text;
    protected override void Write(string v) => owner.text = v;
}

public sealed class GearIcon : GearValue<string>
{
    public GearIcon(GObject owner) : base(owner) { }
    protected override string Read() => owner.icon;
    protected override void Write(string v) => owner.icon = v;
}

/// <summary>Objects whose colour a gear or a transition can set.</summary>
public interface IColorGear
{
    Color color { get; set; }
}
