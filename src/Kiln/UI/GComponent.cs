using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// An object holding children (drawn in index order, later ones on top), controllers and
/// transitions. With <see cref="clipping"/> its children are cut to its rectangle. An opaque
/// component takes touches on its empty areas; otherwise only its children do.
/// </summary>
public partial class GComponent : GObject
{
    private readonly List<GObject> _children = new();
    private readonly List<Controller> _controllers = new();
    private readonly List<Transition> _transitions = new();

    /// <summary>Empty areas take touches (true for pages, so what lies behind them is not touched).</summary>
    public bool opaque;

    /// <summary>Children are cut to this component's rectangle (lists, masks).</summary>
    public bool clipping;

    private EventListener? _onEscape;

    /// <summary>The Escape key, given to the topmost page of the root.</summary>
    public EventListener onEscape => _onEscape ??= new EventListener(this, "onEscape");

    public int numChildren => _children.Count;

    public IReadOnlyList<GObject> children => _children;

    /// <summary>The children list itself, for lists that reorder recycled items without churn.</summary>
    internal List<GObject> childList => _children;

    public IReadOnlyList<Controller> controllers => _controllers;

    public IReadOnlyList<Transition> transitions => _transitions;

    /// <summary>Where children are drawn from: the negative scroll position of a scrolling component.</summary>
    public virtual Matrix3x2 childrenOffsetMatrix => Matrix3x2.Identity;

    public GObject AddChild(GObject child) => AddChildAt(child, _children.Count);

    /// <summary>Adds (or moves) a child to an index; a child of another component leaves it first.</summary>
    public virtual GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this))
        {
            throw new ArgumentException("a component cannot hold itself");
        }
        if (index < 0 || index > _children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"{this}: index {index} is outside 0..{_children.Count}");
        }
        if (ReferenceEquals(child.parent, this))
        {
            SetChildIndex(child, index);
            return child;
        }
        child.parent?.RemoveChild(child);
        _children.Insert(index, child);
        child.parent = this;
        ChildrenChanged();
        child.AddedToParent();
        return child;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        int i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    public virtual GObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.parent = null;
        ChildrenChanged();
        child.RemovedFromParent();
        if (dispose)
        {
            child.Dispose();
        }
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public GObject GetChildAt(int index) => _children[index];

    /// <summary>The first child of that name, or null.</summary>
    public GObject? GetChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A child found by a path of names ("part_feed/feed_zone"), or null.</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? o = this;
        foreach (var segment in path.Split('/'))
        {
            o = (o as GComponent)?.GetChild(segment);
            if (o is null)
            {
                return null;
            }
        }
        return o;
    }

    public int GetChildIndex(GObject child) => _children.IndexOf(child);

    public void SetChildIndex(GObject child, int index)
    {
        int old = _children.IndexOf(child);
        if (old < 0)
        {
            throw new ArgumentException($"{child} is not a child of {this}");
        }
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index)
        {
            return;
        }
        _children.RemoveAt(old);
        _children.Insert(index, child);
        ChildrenChanged();
    }

    public void AddController(Controller controller)
    {
        if (GetController(controller.name) is not null)
        {
            throw new ArgumentException($"{this} already has a controller '{controller.name}'");
        }
        controller.parent = this;
        _controllers.Add(controller);
    }

    public Controller? GetController(string name)
    {
        foreach (var c in _controllers)
        {
            if (c.name == name)
            {
                return c;
            }
        }
        return null;
    }

    public Controller GetControllerAt(int index) => _controllers[index];

    public void AddTransition(Transition transition)
    {
        transition.owner = this;
        _transitions.Add(transition);
    }

    public Transition? GetTransition(string name)
    {
        foreach (var t in _transitions)
        {
            if (t.name == name)
            {
                return t;
            }
        }
        return null;
    }

    public Transition GetTransitionAt(int index) => _transitions[index];

    public override void Dispose()
    {
        if (isDisposed)
        {
            return;
        }
        foreach (var t in _transitions)
        {
            t.Stop(false, false);
        }
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Dispose();
        }
        base.Dispose();
    }

    /// <summary>Applies a controller's page to every child's gears.</summary>
    internal void ApplyControllerToChildren(Controller c)
    {
        foreach (var child in _children)
        {
            child.ApplyController(c);
        }
        OnControllerChanged(c);
    }

    /// <summary>A controller of this component changed page (buttons follow their own).</summary>
    protected virtual void OnControllerChanged(Controller c) { }

    private Vector2 _designSize;
    // Arrays side by side: a dictionary or list of a value type of ours would be compiled at run
    // time on first use, in the first page's build.
    private GObject[]? _designChildren;
    private Rendering.Rect[]? _designRects;

    /// <summary>
    /// Remembers where the children sit in the component's designed size. When the component is
    /// later sized differently, children spanning most of a side stretch with it (keeping their
    /// margins) and the others keep their relative centre.
    /// </summary>
    public void RecordLayout()
    {
        _designSize = new Vector2(width, height);
        _designChildren = _children.ToArray();
        _designRects = new Rendering.Rect[_designChildren.Length];
        for (int i = 0; i < _designChildren.Length; i++)
        {
            var c = _designChildren[i];
            _designRects[i] = new Rendering.Rect(c.x, c.y, c.width, c.height);
        }
    }

    protected override void OnSizeChanged()
    {
        if (_designChildren is null || _designRects is null || _designSize.X <= 0 || _designSize.Y <= 0)
        {
            return;
        }
        for (int i = 0; i < _designChildren.Length; i++)
        {
            var c = _designChildren[i];
            var r = _designRects[i];
            if (!ReferenceEquals(c.parent, this))
            {
                continue;
            }
            var (x, w) = Relate(r.x, r.width, _designSize.X, width);
            var (y, h) = Relate(r.y, r.height, _designSize.Y, height);
            c.SetSize(w, h);
            c.SetXY(x, y);
        }
    }

    private static (float Start, float Length) Relate(float start, float length, float design, float now)
    {
        if (design == now)
        {
            return (start, length);
        }
        if (length >= design * 0.6f)
        {
            float end = design - start - length;
            return (start, Math.Max(0f, now - start - end));
        }
        float centre = (start + length / 2f) / design * now;
        return (centre - length / 2f, length);
    }

    /// <summary>Lays out the content now if it changed (lists place their items lazily).</summary>
    public virtual void EnsureBoundsCorrect() { }

    /// <summary>The scroll position changed (lists bring other items into view).</summary>
    internal virtual void ScrollChanged() => Changed();

    /// <summary>A child was shown, hidden, added or removed (lists lay out again).</summary>
    protected internal virtual void ChildStateChanged(GObject child) => Changed();

    /// <summary>The children list changed.</summary>
    protected virtual void ChildrenChanged() => Changed();

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        DrawBackground(batch, m, alpha);
        if (clipping)
        {
            batch.PushClip(m, new Rendering.Rect(0, 0, width, height));
        }
        var content = childrenOffsetMatrix * m;
        foreach (var c in _children)
        {
            if (!c.internalVisible || c.alpha <= 0f)
            {
                continue;
            }
            var cm = c.localMatrix * content;
            if (clipping && batch.IsClippedAway(cm, new Rendering.Rect(0, 0, c.width, c.height)))
            {
                continue;
            }
            if (c.grayed)
            {
                batch.greyDepth++;
            }
            c.Draw(batch, cm, alpha * c.alpha);
            if (c.grayed)
            {
                batch.greyDepth--;
            }
        }
        if (clipping)
        {
            batch.PopClip();
        }
    }

    /// <summary>What the component draws under its children (none in the base).</summary>
    protected virtual void DrawBackground(UiBatch batch, in Matrix3x2 m, float alpha) { }

    protected internal override GObject? HitTest(Vector2 local)
    {
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height;
        if (clipping && !inside)
        {
            return null;
        }
        Matrix3x2.Invert(childrenOffsetMatrix, out var toContent);
        var content = Vector2.Transform(local, toContent);
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (!c.internalVisible || !c.touchable)
            {
                continue;
            }
            Matrix3x2.Invert(c.localMatrix, out var inv);
            var hit = c.HitTest(Vector2.Transform(content, inv));
            if (hit is not null)
            {
                return hit;
            }
        }
        return opaque && inside ? this : null;
    }
}
