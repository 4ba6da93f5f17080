namespace Kiln.UI;

/// <summary>A gear of one value per page.</summary>
public abstract class GearValue<T> : GearBase, ITicker
{
    private readonly Dictionary<string, T> _values = new();
    private T _default = default!;
    private T _from = default!;
    private T _to = default!;
    private float _elapsed;
    private bool _tweening;

    protected GearValue(GObject owner) : base(owner) { }

    public void SetValue(string page, T value)
    {
        _values[page] = value;
        Apply();
    }

    public bool TryGetValue(string page, out T value) => _values.TryGetValue(page, out value!);

    /// <summary>The value is easing towards its page's value now.</summary>
    public bool tweening => _tweening;

    protected override void Init() => _default = Read();

    protected internal override void Apply()
    {
        if (controller is null)
        {
            return;
        }
        StopTween();
        Write(Target());
    }

    protected internal override void PageChanged()
    {
        if (controller is null)
        {
            return;
        }
        var target = Target();
        var now = Read();
        if (!tween || !Tweens || duration + delay <= 0f || !GRoot.exists || EqualityComparer<T>.Default.Equals(now, target))
        {
            Apply();
            return;
        }
        // From wherever the value is, so a page change part-way through a tween carries on smoothly.
        _from = now;
        _to = target;
        _elapsed = 0f;
        _tweening = true;
        WriteStep(_from, _to, 0f);
        GRoot.inst.AddTicker(this);
    }

    void ITicker.Tick(float dt)
    {
        if (!_tweening)
        {
            return;
        }
        if (owner.isDisposed)
        {
            StopTween();
            return;
        }
        _elapsed += dt;
        if (_elapsed >= delay + duration)
        {
            StopTween();
            Write(_to);
            return;
        }
        float t = duration > 0f ? Math.Max(0f, _elapsed - delay) / duration : 1f;
        WriteStep(_from, _to, EaseManager.Evaluate(ease, t));
    }

    private void StopTween()
    {
        if (_tweening)
        {
            _tweening = false;
            GRoot.RemoveTickerIfAny(this);
        }
    }

    private T Target() => _values.TryGetValue(controller!.selectedPage, out var v) ? v : _default;

    /// <summary>Whether this kind of value can ease between pages.</summary>
    protected virtual bool Tweens => false;

    /// <summary>Writes the value <paramref name="p"/> of the way from <paramref name="from"/> to <paramref name="to"/> (eased, may pass 0..1).</summary>
    protected virtual void WriteStep(T from, T to, float p) => Write(p >= 1f ? to : from);

    protected abstract T Read();

    protected abstract void Write(T value);
}
