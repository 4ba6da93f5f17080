using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>
/// Places a UI element inside its parent's rectangle, in design units (origin top-left, y down).
/// The anchors pick a span of the parent (0..1 each way); <see cref="size"/> is added to that span,
/// and the <see cref="pivot"/> point of the element sits <see cref="position"/> away from the
/// anchors' matching point. Equal anchors give a fixed-size element; anchors (0,0)-(1,1) with a
/// zero size fill the parent. An element without one fills its parent.
/// The element's rectangle is cached: changing a value here (or in an ancestor's UiRect),
/// re-parenting, moving the transform, or a change of the root canvas's design space (window size)
/// makes the next read recompute it.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _position = Vector2.Zero;
    private Vector2 _size = new(100f, 100f);

    // Valid implies every ancestor's UiRect is valid too, so invalidation stops at an invalid one.
    private bool _valid;
    private Rect _design;
    private int _transformVersion;
    private Canvas? _canvas;
    private Rect _rootRect;

    public Vector2 anchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }

    public Vector2 anchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }

    public Vector2 pivot { get => _pivot; set => Change(ref _pivot, value); }

    public Vector2 position { get => _position; set => Change(ref _position, value); }

    public Vector2 size { get => _size; set => Change(ref _size, value); }

    /// <summary>This element's rectangle inside a parent rectangle.</summary>
    public Rect Resolve(Rect parent)
    {
        var (x, w) = Axis(parent.x, parent.width, _anchorMin.X, _anchorMax.X, _pivot.X, _position.X, _size.X);
        var (y, h) = Axis(parent.y, parent.height, _anchorMin.Y, _anchorMax.Y, _pivot.Y, _position.Y, _size.Y);
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// The element's rectangle in the design space of its root canvas for the current window
    /// (<see cref="Screen"/>); without a canvas, in the 1080-wide design space.
    /// </summary>
    public Rect designRect
    {
        get
        {
            if (!IsCacheValid())
            {
                Recompute();
            }
            return _design;
        }
    }

    /// <summary>The element's rectangle in window pixels, origin top-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var design = designRect;
            float scale = _canvas is not null ? _canvas.DesignSpace(Screen.width, Screen.height).Scale : Screen.DesignScale;
            return design.Scaled(scale);
        }
    }

    /// <summary>Forgets the cached rectangle of this element and of every element below it (a canvas's settings changed).</summary>
    public void SetLayoutDirty()
    {
        _valid = false;
        if (AttachedObject is GameObject go)
        {
            InvalidateBelow(go.transform);
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        if (_valid)
        {
            SetLayoutDirty();
        }
    }

    private static void InvalidateBelow(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var r = child.GetComponent<UiRect>();
            if (r is not null)
            {
                if (!r._valid)
                {
                    continue;
                }
                r._valid = false;
            }
            InvalidateBelow(child);
        }
    }

    private bool IsCacheValid()
    {
        if (!_valid || AttachedObject is not GameObject go || go.transform.version != _transformVersion)
        {
            return false;
        }
        if (_canvas is null)
        {
            return FallbackRect() == _rootRect;
        }
        return !_canvas.IsDestroyed && _canvas.DesignSpace(Screen.width, Screen.height).Design == _rootRect;
    }

    private void Recompute()
    {
        if (AttachedObject is not GameObject go)
        {
            _canvas = null;
            _design = Resolve(FallbackRect());
            return;
        }
        var t = go.transform;
        _canvas = RootCanvas(t);
        _rootRect = _canvas is not null ? _canvas.DesignSpace(Screen.width, Screen.height).Design : FallbackRect();
        var own = t.GetComponent<Canvas>();
        _design = own is not null && ReferenceEquals(own, _canvas) ? _rootRect : Resolve(RectBelow(t.parent));
        _transformVersion = t.version;
        _valid = true;
    }

    /// <summary>The rectangle a child of <paramref name="t"/> sits in.</summary>
    private static Rect RectBelow(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (t.GetComponent<UiRect>() is UiRect r)
            {
                return r.designRect;
            }
            var canvas = t.GetComponent<Canvas>();
            if (canvas is not null && ReferenceEquals(RootCanvas(t), canvas))
            {
                return canvas.DesignSpace(Screen.width, Screen.height).Design;
            }
        }
        return FallbackRect();
    }

    private static Rect FallbackRect() => new(0, 0, Screen.DesignWidth, Screen.DesignHeight);

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var k = t; k is not null; k = k.parent)
        {
            found = k.GetComponent<Canvas>() ?? found;
        }
        return found;
    }

    private static (float Start, float Length) Axis(float pStart, float pLength, float aMin, float aMax, float pivot, float pos, float size)
    {
        float a0 = pStart + aMin * pLength;
        float a1 = pStart + aMax * pLength;
        float length = a1 - a0 + size;
        float start = a0 + pivot * (a1 - a0) + pos - pivot * length;
        return (start, length);
    }
}
