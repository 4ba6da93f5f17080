namespace Kiln.UI;

/// <summary>
/// Ties one property of an object to a controller of its parent: each page may give its own
/// value; pages without one use the value the object had when the gear was set up. A gear with
/// <see cref="tween"/> eases to a new page's value instead of jumping (position, size, scale,
/// alpha, rotation and colour; texts and icons always change at once).
/// </summary>
public abstract class GearBase
{
    private Controller? _controller;

    protected GearBase(GObject owner) => this.owner = owner;

    public GObject owner { get; }

    /// <summary>A page change eases the value over <see cref="duration"/> seconds.</summary>
    public bool tween;

    public EaseType ease = EaseType.QuadOut;

    public float duration = 0.3f;

    /// <summary>Seconds the tween waits after the page change before it moves.</summary>
    public float delay;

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

    /// <summary>Sets the owner's property for the controller's selected page at once.</summary>
    protected internal abstract void Apply();

    /// <summary>The controller changed page: the value follows, eased when the gear tweens.</summary>
    protected internal virtual void PageChanged() => Apply();
}
