using System.Numerics;
using Kiln.Timing;

namespace Kiln.UI;

/// <summary>
/// Scrolling of a component's content along one axis: by wheel, by dragging (with inertia after
/// a flick, and a springy pull past the edges that snaps back), or by code. A drag longer than
/// <see cref="DragThreshold"/> cancels the click of the press that started it.
/// </summary>
public sealed class ScrollPane : ITicker
{
    public const float DragThreshold = 16f;
    private const float WheelStep = 120f;
    private const float Deceleration = 5f;
    private const float SnapTime = 0.25f;

    private readonly GComponent _owner;
    private float _pos;
    private float _pressPos;
    private Vector2 _pressAt;
    private float _velocity;
    private bool _pressed;
    private float _tweenFrom, _tweenTo, _tweenTime = -1f, _tweenDuration;
    private EventListener? _onScroll;

    internal ScrollPane(GComponent owner, bool vertical)
    {
        _owner = owner;
        this.vertical = vertical;
    }

    public bool vertical { get; internal set; }

    /// <summary>Length of the content along the scroll axis.</summary>
    public float contentSize
    {
        get
        {
            _owner.EnsureBoundsCorrect();
            return _contentSize;
        }
        internal set => _contentSize = value;
    }

    private float _contentSize;

    public float viewSize => vertical ? _owner.height : _owner.width;

    public float maxPos => Math.Max(0f, contentSize - viewSize);

    /// <summary>True while a drag moves the content.</summary>
    public bool isDragged { get; private set; }

    public EventListener onScroll => _onScroll ??= new EventListener(_owner, "onScroll");

    /// <summary>Scroll position along the axis (0: start); past the ends only while dragged or springing back.</summary>
    public float pos => _pos;

    public float posY
    {
        get => vertical ? _pos : 0f;
        set => SetPos(value, false);
    }

    public float posX
    {
        get => vertical ? 0f : _pos;
        set => SetPos(value, false);
    }

    public float percent => maxPos > 0 ? Math.Clamp(_pos / maxPos, 0, 1) : 0f;

    public void SetPosY(float value, bool ani) => SetPos(value, ani);

    public void SetPosX(float value, bool ani) => SetPos(value, ani);

    /// <summary>Moves to a position (clamped to the content), at once or eased over a short time.</summary>
    public void SetPos(float value, bool ani)
    {
        _velocity = 0f;
        value = Math.Clamp(value, 0f, maxPos);
        if (ani)
        {
            TweenTo(value, 0.3f);
            return;
        }
        _tweenTime = -1f;
        Move(value);
    }

    public void ScrollTop(bool ani = false) => SetPos(0, ani);

    public void ScrollBottom(bool ani = false) => SetPos(maxPos, ani);

    internal void TouchBegin(Vector2 rootPoint)
    {
        _pressed = true;
        isDragged = false;
        _pressAt = rootPoint;
        _pressPos = _pos;
        _velocity = 0f;
        _tweenTime = -1f;
        GRoot.RemoveTickerIfAny(this);
    }

    internal void TouchMove(Vector2 rootPoint)
    {
        if (!_pressed)
        {
            return;
        }
        var localNow = _owner.RootToLocal(rootPoint);
        var localAt = _owner.RootToLocal(_pressAt);
        float delta = vertical ? localNow.Y - localAt.Y : localNow.X - localAt.X;
        if (!isDragged && Math.Abs(delta) < DragThreshold)
        {
            return;
        }
        if (!isDragged)
        {
            isDragged = true;
            GRoot.inst.CancelClick();
        }
        float target = _pressPos - delta;
        // Past an edge the content follows at half the finger's pace.
        if (target < 0)
        {
            target *= 0.5f;
        }
        else if (target > maxPos)
        {
            target = maxPos + (target - maxPos) * 0.5f;
        }
        float dt = Math.Max(Time.unscaledDeltaTime, 1e-4f);
        float v = (target - _pos) / dt;
        _velocity = _velocity * 0.4f + v * 0.6f;
        Move(target);
    }

    internal void TouchEnd()
    {
        if (!_pressed)
        {
            return;
        }
        _pressed = false;
        if (!isDragged)
        {
            _velocity = 0f;
        }
        isDragged = false;
        GRoot.inst.AddTicker(this);
    }

    internal bool Wheel(float delta)
    {
        if (maxPos <= 0f)
        {
            return false;
        }
        SetPos(_pos - delta * WheelStep, false);
        return true;
    }

    void ITicker.Tick(float dt)
    {
        if (_pressed)
        {
            return;
        }
        if (_tweenTime >= 0f)
        {
            _tweenTime += dt;
            float p = _tweenDuration > 0 ? Math.Min(1f, _tweenTime / _tweenDuration) : 1f;
            Move(_tweenFrom + (_tweenTo - _tweenFrom) * EaseManager.Evaluate(EaseType.CubicOut, p));
            if (p >= 1f)
            {
                _tweenTime = -1f;
                GRoot.RemoveTickerIfAny(this);
            }
            return;
        }
        if (_pos < 0f || _pos > maxPos)
        {
            TweenTo(Math.Clamp(_pos, 0f, maxPos), SnapTime);
            return;
        }
        if (Math.Abs(_velocity) < 20f)
        {
            _velocity = 0f;
            GRoot.RemoveTickerIfAny(this);
            return;
        }
        float next = _pos + _velocity * dt;
        _velocity *= MathF.Exp(-Deceleration * dt);
        if (next < 0f || next > maxPos)
        {
            // A flick that reaches an edge stops a little past it, then springs back.
            float over = next < 0f ? next : next - maxPos;
            next = (next < 0f ? 0f : maxPos) + Math.Clamp(over, -viewSize * 0.1f, viewSize * 0.1f);
            _velocity = 0f;
        }
        Move(next);
    }

    private void TweenTo(float value, float duration)
    {
        _tweenFrom = _pos;
        _tweenTo = value;
        _tweenTime = 0f;
        _tweenDuration = duration;
        GRoot.inst.AddTicker(this);
    }

    private void Move(float value)
    {
        if (value == _pos)
        {
            return;
        }
        _pos = value;
        _owner.ScrollChanged();
        _onScroll?.Call();
    }
}
