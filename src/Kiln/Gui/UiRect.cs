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
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position = Vector2.Zero;
    public Vector2 size = new(100f, 100f);

    /// <summary>This element's rectangle inside a parent rectangle.</summary>
    public Rect Resolve(Rect parent)
    {
        var (x, w) = Axis(parent.x, parent.width, anchorMin.X, anchorMax.X, pivot.X, position.X, size.X);
        var (y, h) = Axis(parent.y, parent.height, anchorMin.Y, anchorMax.Y, pivot.Y, position.Y, size.Y);
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// The element's rectangle in the design space of its root canvas for the current window
    /// (<see cref="Screen"/>); without a canvas, in the 1080-wide design space.
    /// </summary>
    public Rect designRect => DesignRectOf(transform);

    /// <summary>The element's rectangle in window pixels, origin top-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var canvas = RootCanvas(transform);
            float scale = canvas?.DesignSpace(Screen.width, Screen.height).Scale ?? Screen.DesignScale;
            return designRect.Scaled(scale);
        }
    }

    private static Rect DesignRectOf(Transform t)
    {
        var canvas = t.GetComponent<Canvas>();
        if (canvas is not null && RootCanvas(t) == canvas)
        {
            return canvas.DesignSpace(Screen.width, Screen.height).Design;
        }
        var parent = t.parent is null ? new Rect(0, 0, Screen.DesignWidth, Screen.DesignHeight) : DesignRectOf(t.parent);
        return t.GetComponent<UiRect>() is UiRect r ? r.Resolve(parent) : parent;
    }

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
