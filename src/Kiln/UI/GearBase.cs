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
