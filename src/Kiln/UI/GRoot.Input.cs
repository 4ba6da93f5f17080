/*
 * Turns pointer input in window pixels into touch and click events in root units. A hit test picks
 * the target, a press stores it in shared state, and later moves, releases or cancels count only
 * for that same target. Each accepted step goes through one bubbling routine, which walks from the
 * target up to the object just below the root. A release sends its end event first and a click
 * afterwards, if one is still due.
 */
using System.Numerics;
using Kiln.Input;

namespace Kiln.UI;

public sealed partial class GRoot
{
    private readonly EventContext _context = new();
    private readonly List<GObject> _chain = new();
    /// <summary>
    /// Also cleared when the pressed object is disposed, so its later moves and release are
    /// ignored.
    /// </summary>
    private GObject? _pressed;
    private Vector2 _pressAt;

    /// <summary>The object holding the current press, or null.</summary>
    public GObject? touchTarget => _pressed;

    /// <summary>The press no longer ends in a click (a list started scrolling under it).</summary>
    public void CancelClick() => _clickCancelled = true;

    private bool _clickCancelled;

    /// <summary>Where the press began, in root units.</summary>
    public Vector2 touchStart => _pressAt;

    IPointerTarget? IPointerLayer.HitTest(Vector2 point) => HitTestRoot(ScreenToRoot(point));

    /// <summary>The object under a point in root units, or null when the touch would pass through the toolkit.</summary>
    public GObject? HitTestRoot(Vector2 rootPoint)
    {
        if (!visible)
        {
            return null;
        }
        var hit = HitTest(rootPoint);
        return ReferenceEquals(hit, this) ? null : hit;
    }

    internal void TouchDown(GObject target, Vector2 pixels)
    {
        // A second press replaces the first, whose later events then no longer match and are
        // dropped.
        _pressed = target;
        _clickCancelled = false;
        _pressAt = ScreenToRoot(pixels);
        Bubble(target, _pressAt, Phase.Begin);
    }

    internal void TouchMove(GObject target, Vector2 pixels)
    {
        if (ReferenceEquals(_pressed, target))
        {
            Bubble(target, ScreenToRoot(pixels), Phase.Move);
        }
    }

    internal void TouchUp(GObject target, Vector2 pixels)
    {
        if (!ReferenceEquals(_pressed, target))
        {
            return;
        }
        // Cleared before the handlers run, so they already see no touch target.
        _pressed = null;
        var at = ScreenToRoot(pixels);
        Bubble(target, at, Phase.End);
        // Checked after the end event because its handlers may cancel the click, or dispose or
        // hide the target.
        if (_clickCancelled || target.isDisposed || !target.onStage)
        {
            return;
        }
        var local = target.RootToLocal(at);
        // The far edges are excluded: at width 100, a local x of 0 clicks and 100 does not.
        if (local.X >= 0 && local.Y >= 0 && local.X < target.width && local.Y < target.height)
        {
            Bubble(target, at, Phase.Click);
        }
    }

    internal void TouchCancel(GObject target)
    {
        if (ReferenceEquals(_pressed, target))
        {
            _pressed = null;
            // A cancel brings no point, so the press position stands in.
            Bubble(target, _pressAt, Phase.Cancel);
        }
    }

    internal bool Wheel(GObject target, float delta)
    {
        for (GObject? o = target; o is not null; o = o.parent)
        {
            if (o.HandleWheel(delta))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sends a touch event from the target up through its ancestors, with the built-in handlers first.</summary>
    private void Bubble(GObject target, Vector2 at, Phase phase)
    {
        // The path is collected before any handler runs, so reparenting during the event does not
        // change who receives it.
        _chain.Clear();
        for (GObject? o = target; o is not null && o is not GRoot; o = o.parent)
        {
            _chain.Add(o);
        }
        var ctx = new EventContext();
        ctx.Reset(target, null, at);
        foreach (var o in _chain)
        {
            ctx.data = null;
            switch (phase)
            {
                case Phase.Begin:
                    o.HandleTouchBegin(ctx);
                    o.touchBeginListener?.Invoke(ctx);
                    break;
                case Phase.Move:
                    o.HandleTouchMove(ctx);
                    o.touchMoveListener?.Invoke(ctx);
                    break;
                case Phase.End:
                case Phase.Cancel:
                    o.HandleTouchEnd(ctx, phase == Phase.Cancel);
                    o.touchEndListener?.Invoke(ctx);
                    break;
                case Phase.Click:
                    o.HandleClick(ctx);
                    o.clickListener?.Invoke(ctx);
                    break;
            }
            // Checked after both the built-in handler and the listener, so stopping spares only
            // the ancestors.
            if (ctx.isPropagationStopped)
            {
                break;
            }
        }
    }

    private enum Phase
    {
        Begin, Move, End, Cancel, Click,
    }
}
