using Kiln.App;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>
/// The root of a built-in UI tree. Its rectangle is the whole design space (1080 units wide, as
/// tall as the window's shape makes it), scaled to the window. With <see cref="minDesignHeight"/>
/// set, a window too wide for that height scales by its height instead and the design space
/// grows wider than 1080, so a portrait layout still fits a landscape screen. Canvases draw in ascending
/// <see cref="sortingOrder"/>, then in the order they became active; inside one, parents draw
/// before their children and children in sibling order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = new();

    private Engine? _owner;

    public int sortingOrder;

    /// <summary>Design units the canvas keeps visible vertically (0: none, the width alone sets the scale).</summary>
    public float minDesignHeight;

    /// <summary>Pixels per design unit and the design rectangle for a window of the given pixel size.</summary>
    public (float Scale, Rect Design) DesignSpace(int width, int height)
    {
        float scale = Math.Max(1, width) / Screen.DesignWidth;
        if (minDesignHeight > 0f && height / scale < minDesignHeight)
        {
            scale = Math.Max(1, height) / minDesignHeight;
        }
        return (scale, new Rect(0, 0, Math.Max(1, width) / scale, Math.Max(1, height) / scale));
    }

    protected internal override void OnEnable()
    {
        _owner = Engine.Current;
        s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Adds the UI of every active root canvas of the current engine to the frame.</summary>
    public static void DrawAll(FrameModel model)
    {
        // Canvases of engines that were dropped without shutting down (tests) are forgotten here.
        s_enabled.RemoveAll(c => c.IsDestroyed || !Engine.HasCurrent || !ReferenceEquals(c._owner, Engine.Current));
        var order = s_enabled.Where(c => c.isActiveAndEnabled && !c.IsDestroyRequested && IsRoot(c))
            .Select((c, i) => (c, i))
            .OrderBy(p => p.c.sortingOrder)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToArray();
        foreach (var c in order)
        {
            var (scale, design) = c.DesignSpace(model.Width, model.Height);
            DrawNode(c.transform, design, scale, model, isCanvas: true);
        }
    }

    private static bool IsRoot(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }
        return true;
    }

    private static void DrawNode(Transform t, Rect parent, float scale, FrameModel model, bool isCanvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyRequested)
        {
            return;
        }
        var rect = !isCanvas && go.GetComponent<UiRect>() is UiRect r ? r.Resolve(parent) : parent;
        var pixels = rect.Scaled(scale);
        foreach (var c in go.Components)
        {
            if (c is Graphic g && g.enabled && !g.IsDestroyRequested)
            {
                g.Emit(model, pixels, scale);
            }
        }
        foreach (var child in t.Children)
        {
            DrawNode(child, rect, scale, model, isCanvas: false);
        }
    }
}
