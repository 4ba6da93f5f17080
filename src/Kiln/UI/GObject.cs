using System.Numerics;
using Kiln.Core;

namespace Kiln.UI;

/// <summary>
/// The base of every toolkit object: a rectangle in its parent's units (x, y of its top-left
/// corner, y down), scaled and turned about its pivot, with alpha, visibility, touchability and a
/// grey look. Objects live in a <see cref="GComponent"/>; the <see cref="GRoot"/> shows them.
/// </summary>
public partial class GObject
{
    private float _x, _y, _width, _height;
    private float _scaleX = 1f, _scaleY = 1f, _pivotX, _pivotY, _rotation;
    private float _alpha = 1f;
    private bool _visible = true;
    private bool _touchable = true;
    private bool _grayed;
    private EventListener? _onClick, _onTouchBegin, _onTouchMove, _onTouchEnd, _onSizeChanged, _onPositionChanged;

    /// <summary>Sibling-unique name; paths from the root are built from names.</summary>
    public string name = "";

    /// <summary>Anything the game wants to keep on the object.</summary>
    public object? data;

    /// <summary>The url this object was created from ("ui://Pkg/item"), or empty.</summary>
    public string resourceURL { get; internal set; } = "";

    public GComponent? parent { get; internal set; }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool isDisposed { get; private set; }

    public float x { get => _x; set => SetXY(value, _y); }

    public float y { get => _y; set => SetXY(_x, value); }

    public Vector2 xy { get => new(_x, _y); set => SetXY(value.X, value.Y); }

    public float width { get => _width; set => SetSize(value, _height); }

    public float height { get => _height; set => SetSize(_width, value); }

    public Vector2 size { get => new(_width, _height); set => SetSize(value.X, value.Y); }

    /// <summary>Size after scaling (what the object covers in its parent, before rotation).</summary>
    public float actualWidth => _width * Math.Abs(_scaleX);

    public float actualHeight => _height * Math.Abs(_scaleY);

    public float scaleX { get => _scaleX; set => SetScale(value, _scaleY); }

    public float scaleY { get => _scaleY; set => SetScale(_scaleX, value); }

    public Vector2 scale { get => new(_scaleX, _scaleY); set => SetScale(value.X, value.Y); }

    /// <summary>The point scaling and rotation turn about, as a fraction of the size (0..1 each way).</summary>
    public float pivotX { get => _pivotX; set => SetPivot(value, _pivotY); }

    public float pivotY { get => _pivotY; set => SetPivot(_pivotX, value); }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            Changed();
        }
    }

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>Hidden objects are not drawn and let touches through, and so are their children.</summary>
    public bool visible
    {
        get => _visible;
        set
        {
            if (_visible != value)
            {
                _visible = value;
                Changed();
                parent?.ChildStateChanged(this);
            }
        }
    }

    /// <summary>Untouchable objects (and their children) let touches through to what is behind.</summary>
    public bool touchable
    {
        get => _touchable;
        set => _touchable = value;
    }

    /// <summary>Drawn in grey (colours turned to their luminance).</summary>
    public bool grayed
    {
        get => _grayed;
        set
        {
            _grayed = value;
            Changed();
        }
    }

    /// <summary>Visible and not hidden by a display gear of the current controller page.</summary>
    public bool internalVisible => _visible && (gearDisplay is null || gearDisplay.connected);

    /// <summary>Visible here and in every ancestor up to the root (or the topmost parent).</summary>
    public bool onStage
    {
        get
        {
            for (GObject? o = this; o is not null; o = o.parent)
            {
                if (!o.internalVisible)
                {
                    return false;
                }
                if (o is GRoot)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Raised on release over the object that took the press; bubbles to the ancestors.</summary>
    public EventListener onClick => _onClick ??= new EventListener(this, "onClick");

    public EventListener onTouchBegin => _onTouchBegin ??= new EventListener(this, "onTouchBegin");

    public EventListener onTouchMove => _onTouchMove ??= new EventListener(this, "onTouchMove");

    public EventListener onTouchEnd => _onTouchEnd ??= new EventListener(this, "onTouchEnd");

    public EventListener onSizeChanged => _onSizeChanged ??= new EventListener(this, "onSizeChanged");

    public EventListener onPositionChanged => _onPositionChanged ??= new EventListener(this, "onPositionChanged");

    internal EventListener? clickListener => _onClick;
    internal EventListener? touchBeginListener => _onTouchBegin;
    internal EventListener? touchMoveListener => _onTouchMove;
    internal EventListener? touchEndListener => _onTouchEnd;

    /// <summary>Counts changes that alter how the object draws; layout and the draw cache read it.</summary>
    public int version { get; private set; }

    /// <summary>What the object shows as its text (a text field's text, a button's title); empty when it has none.</summary>
    public virtual string text
    {
        get => "";
        set { }
    }

    /// <summary>What the object shows as its icon (a loader's url, a button's icon); empty when it has none.</summary>
    public virtual string icon
    {
        get => "";
        set { }
    }

    public void SetXY(float x, float y)
    {
        if (_x == x && _y == y)
        {
            return;
        }
        _x = x;
        _y = y;
        Changed();
        _onPositionChanged?.Call();
    }

    public void SetPosition(float x, float y, float z = 0f) => SetXY(x, y);

    public void SetSize(float width, float height)
    {
        width = Math.Max(0f, width);
        height = Math.Max(0f, height);
        if (_width == width && _height == height)
        {
            return;
        }
        _width = width;
        _height = height;
        Changed();
        OnSizeChanged();
        _onSizeChanged?.Call();
    }

    public void SetScale(float sx, float sy)
    {
        _scaleX = sx;
        _scaleY = sy;
        Changed();
    }

    public void SetPivot(float px, float py)
    {
        _pivotX = px;
        _pivotY = py;
        Changed();
    }

    /// <summary>Centres the object in its parent (the root when it has none).</summary>
    public void Center()
    {
        var p = (GObject?)parent ?? GRoot.inst;
        SetXY((p.width - actualWidth) / 2f, (p.height - actualHeight) / 2f);
    }

    /// <summary>Sizes the object to the whole root.</summary>
    public void MakeFullScreen() => SetSize(GRoot.inst.width, GRoot.inst.height);

    public void RemoveFromParent() => parent?.RemoveChild(this);

    /// <summary>Removes the object from its parent and stops everything it runs; it is not used again.</summary>
    public virtual void Dispose()
    {
        if (isDisposed)
        {
            return;
        }
        isDisposed = true;
        RemoveFromParent();
        GRoot.Forget(this);
    }

    public GComponent? asCom => this as GComponent;
    public GButton? asButton => this as GButton;
    public GTextField? asTextField => this as GTextField;
    public GTextInput? asTextInput => this as GTextInput;
    public GList? asList => this as GList;
    public GLoader? asLoader => this as GLoader;
    public GImage? asImage => this as GImage;
    public GGraph? asGraph => this as GGraph;
    public GProgressBar? asProgress => this as GProgressBar;
    public GSlider? asSlider => this as GSlider;

    public override string ToString() => $"{GetType().Name} '{name}'";

    /// <summary>Adds what this object shows to the batch; <paramref name="m"/> maps its units to root units.</summary>
    protected internal virtual void Draw(UiBatch batch, in System.Numerics.Matrix3x2 m, float alpha) { }

    /// <summary>Called once the object is put in a component.</summary>
    protected internal virtual void AddedToParent() { }

    /// <summary>Called once the object has left its component.</summary>
    protected internal virtual void RemovedFromParent() { }

    /// <summary>Called after the size changed (components lay out their content again).</summary>
    protected virtual void OnSizeChanged() { }

    /// <summary>Marks the object changed for layout and drawing.</summary>
    protected internal void Changed() => version++;

    internal Color ApplyGrey(Color c)
    {
        if (!_grayed)
        {
            return c;
        }
        float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(l, l, l, c.a);
    }
}
