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

    /// <summary>The element's rectangle in the design space of its canvas (the whole design space when there is no canvas).</summary>
    public Rect designRect => DesignRectOf(transform);

    internal static Rect DesignRectOf(Transform t)
    {
        if (t.GetComponent<Canvas>() is not null || t.parent is null)
        {
            var root = new Rect(0, 0, Screen.DesignWidth, Screen.DesignHeight);
            return t.GetComponent<Canvas>() is null && t.GetComponent<UiRect>() is UiRect alone ? alone.Resolve(root) : root;
        }
        var parent = DesignRectOf(t.parent);
        return t.GetComponent<UiRect>() is UiRect r ? r.Resolve(parent) : parent;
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
