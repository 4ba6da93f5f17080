using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Input;

namespace Kiln.Gui;

/// <summary>
/// Makes a UI element clickable: a left-button press that starts inside the element's
/// <see cref="UiRect"/> and is let go inside it raises <see cref="Clicked"/>. Presses reach it
/// through <see cref="InputRouter"/>: where buttons overlap only the front-most one takes the
/// press. While the press is held, <see cref="target"/> is tinted by <see cref="pressedTint"/>.
/// An inactive element takes no presses.
/// </summary>
public sealed class UiButton : Behaviour, IPointerTarget
{
    private Graphic? _tinted;
    private Color _restColor;

    /// <summary>The graphic tinted while pressed; the element's first graphic when unset.</summary>
    public Graphic? target;

    /// <summary>Multiplies the target's colour while the button is held down.</summary>
    public Color pressedTint = new(0.86f, 0.86f, 0.86f);

    /// <summary>Raised once per completed click.</summary>
    public event Action? Clicked;

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a point in screen pixels (origin bottom-left) lies on this element.</summary>
    public bool Contains(Vector2 screenPoint) => ContainsTopLeft(new Vector2(screenPoint.X, Screen.height - screenPoint.Y));

    internal bool ContainsTopLeft(Vector2 point) => GetComponent<UiRect>() is UiRect rect && rect.pixelRect.Contains(point);

    protected internal override void OnEnable()
    {
        UiScriptHooks.Install();
        UiPointerLayer.Add(this);
    }

    protected internal override void OnDisable()
    {
        UiPointerLayer.Remove(this);
        InputRouter.Release(this);
        EndPress();
    }

    void IPointerTarget.PointerDown(Vector2 point) => BeginPress();

    void IPointerTarget.PointerUp(Vector2 point)
    {
        bool wasPressed = IsPressed;
        EndPress();
        if (wasPressed && isActiveAndEnabled && ContainsTopLeft(point))
        {
            Clicked?.Invoke();
        }
    }

    void IPointerTarget.PointerCancel() => EndPress();

    private void BeginPress()
    {
        IsPressed = true;
        _tinted = target ?? GetComponent<Graphic>();
        if (_tinted is not null)
        {
            _restColor = _tinted.color;
            _tinted.color = _restColor * pressedTint;
        }
    }

    private void EndPress()
    {
        if (!IsPressed)
        {
            return;
        }
        IsPressed = false;
        if (_tinted is not null)
        {
            _tinted.color = _restColor;
            _tinted = null;
        }
    }
}
