using Kiln.App;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>
/// The root of a built-in UI tree. Its rectangle is the whole design space (1080 units wide, as
/// tall as the window's shape makes it), scaled to the window. With <see cref="minDesignHeight"/>
/// set, a window too wide for that height scales by its height instead and the design space
/// grows wider than 1080, so a portrait layout still fits a landscape screen. Canvases draw in ascending
/// <see cref="sortingOrder"/>, then in the order they became active, each in the pass of its
/// <see cref="worldCamera"/> (or the last, screen-space pass); inside one, parents draw
/// before their children and children in sibling order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = new();
    private static readonly List<Canvas> s_order = new();

    private Engine? _owner;

    public int sortingOrder;

    /// <summary>The camera whose pass the canvas draws in (its viewport is the canvas' screen); null: the screen-space pass after every camera.</summary>
    public Camera? worldCamera;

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

    /// <summary>Adds the UI of every active root canvas of the current engine to the frame: into its camera's pass, or the screen pass.</summary>
    internal static void DrawAll(RenderSystem system)
    {
        var current = Engine.Current;
        // Canvases of engines that were dropped without shutting down (tests) are forgotten here.
        for (int i = s_enabled.Count - 1; i >= 0; i--)
        {
            if (s_enabled[i].IsDestroyed || !ReferenceEquals(s_enabled[i]._owner, current))
            {
                s_enabled.RemoveAt(i);
            }
        }
        s_order.Clear();
        foreach (var c in s_enabled)
        {
            if (c.isActiveAndEnabled && !c.IsDestroyRequested && IsRoot(c))
            {
                s_order.Add(c);
            }
        }
        // Stable by sorting order (ties keep the order they became active), without allocating.
        for (int i = 1; i < s_order.Count; i++)
        {
            var c = s_order[i];
            int j = i - 1;
            for (; j >= 0 && s_order[j].sortingOrder > c.sortingOrder; j--)
            {
                s_order[j + 1] = s_order[j];
            }
            s_order[j + 1] = c;
        }
        var model = system.Model;
        foreach (var c in s_order)
        {
            var pass = c.PassOf(model);
            var (scale, design) = c.DesignSpace((int)pass.Viewport.width, (int)pass.Viewport.height);
            DrawNode(c.transform, design, scale, pass, system, isCanvas: true);
        }
        s_order.Clear();
    }

    // The pass of the canvas' camera when that camera draws this frame, else the screen pass.
    private RenderPass PassOf(RenderModel model)
    {
        if (worldCamera is not null && worldCamera)
        {
            foreach (var p in model.Passes)
            {
                if (ReferenceEquals(p.Camera, worldCamera))
                {
                    return p;
                }
            }
        }
        return FrameComposer.ScreenPass(model);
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

    private static void DrawNode(Transform t, Rect parent, float scale, RenderPass pass, RenderSystem system, bool isCanvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyRequested)
        {
            return;
        }
        var rect = !isCanvas && go.GetComponent<UiRect>() is UiRect r ? r.Resolve(parent) : parent;
        var pixels = rect.Scaled(scale);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.enabled && !g.IsDestroyRequested)
            {
                g.Emit(pass, pixels, scale, system);
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i), rect, scale, pass, system, isCanvas: false);
        }
    }
}
