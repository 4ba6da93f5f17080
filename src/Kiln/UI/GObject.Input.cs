using System.Numerics;
using Kiln.Input;

namespace Kiln.UI;

public partial class GObject : IPointerTarget
{
    void IPointerTarget.PointerDown(Vector2 point) => GRoot.inst.TouchDown(this, point);

    void IPointerTarget.PointerMove(Vector2 point) => GRoot.inst.TouchMove(this, point);

    void IPointerTarget.PointerUp(Vector2 point) => GRoot.inst.TouchUp(this, point);

    void IPointerTarget.PointerCancel() => GRoot.inst.TouchCancel(this);

    bool IPointerTarget.PointerWheel(Vector2 point, float delta) => GRoot.inst.Wheel(this, delta);

    /// <summary>Built-in reaction to a press that began on this object or a child (before the listeners).</summary>
    protected internal virtual void HandleTouchBegin(EventContext context) { }

    protected internal virtual void HandleTouchMove(EventContext context) { }

    protected internal virtual void HandleTouchEnd(EventContext context, bool cancelled) { }

    protected internal virtual void HandleClick(EventContext context) { }

    /// <summary>Takes a wheel turn (scrolling components); false passes it to the parent.</summary>
    protected internal virtual bool HandleWheel(float delta) => false;
}
