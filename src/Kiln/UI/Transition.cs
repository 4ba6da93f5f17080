using System.Numerics;
using Kiln.Core;

namespace Kiln.UI;

/// <summary>What a transition item changes.</summary>
public enum TransitionActionType
{
    XY, Size, Scale, Rotation, Alpha, Color, Visible,
}

/// <summary>
/// One step of a timeline: from <see cref="time"/> on, over <see cref="duration"/> seconds, a
/// property of <see cref="target"/> (the component itself when null) goes from start to end.
/// Values are packed in a vector: x, y for XY, Size and Scale; x for Rotation and Alpha; r, g, b, a
/// for Color; x ≠ 0 shows for Visible.
/// </summary>
public sealed record TransitionItem(string targetName, TransitionActionType type, float time, float duration, Vector4 start, Vector4 end, EaseType ease)
{
    internal GObject? target;
}

/// <summary>
/// A named timeline on a component's children. <see cref="Play(int, float, Action?)"/> runs it a
/// number of times (-1 loops until stopped) after a delay, then calls the completion. The root
/// advances every playing transition once per frame with the frame's unscaled time.
/// </summary>
public sealed class Transition : ITicker
{
    private readonly List<TransitionItem> _items = new();
    private float _elapsed;
    private float _delay;
    private int _times;
    private Action? _onComplete;

    public Transition(string name) => this.name = name;

    public string name { get; }

    public GComponent owner { get; internal set; } = null!;

    public IReadOnlyList<TransitionItem> items => _items;

    public bool playing { get; private set; }

    /// <summary>Speed factor (2 plays twice as fast).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Plays when the component is created, this many times (-1: forever).</summary>
    public bool autoPlay;

    public int autoPlayTimes = 1;

    public float autoPlayDelay;

    /// <summary>Seconds one pass lasts: the end of the last item.</summary>
    public float totalDuration
    {
        get
        {
            float d = 0;
            foreach (var i in _items)
            {
                d = Math.Max(d, i.time + i.duration);
            }
            return d;
        }
    }

    public void AddItem(TransitionItem item) => _items.Add(item);

    public void Play() => Play(1, 0f, null);

    public void Play(Action? onComplete) => Play(1, 0f, onComplete);

    /// <summary>Starts from the beginning; a transition already playing starts over without completing.</summary>
    public void Play(int times, float delay, Action? onComplete)
    {
        if (times == 0)
        {
            return;
        }
        Resolve();
        _times = times;
        _delay = Math.Max(0f, delay);
        _elapsed = 0f;
        _onComplete = onComplete;
        playing = true;
        GRoot.inst.AddTicker(this);
        if (_delay == 0f)
        {
            ApplyAt(0f);
        }
    }

    /// <summary>Stops; with <paramref name="setToComplete"/> the targets take their end values, with <paramref name="processCallback"/> the completion runs.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!playing)
        {
            return;
        }
        playing = false;
        GRoot.RemoveTickerIfAny(this);
        if (setToComplete)
        {
            ApplyAt(totalDuration);
        }
        var cb = _onComplete;
        _onComplete = null;
        if (processCallback)
        {
            cb?.Invoke();
        }
    }

    void ITicker.Tick(float dt) => Tick(dt);

    internal void Tick(float dt)
    {
        if (!playing)
        {
            return;
        }
        dt *= timeScale;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
            {
                return;
            }
            dt = -_delay;
            _delay = 0f;
        }
        _elapsed += dt;
        float total = totalDuration;
        while (playing && _elapsed >= total)
        {
            ApplyAt(total);
            if (_times > 0 && --_times == 0)
            {
                playing = false;
                GRoot.RemoveTickerIfAny(this);
                var cb = _onComplete;
                _onComplete = null;
                cb?.Invoke();
                return;
            }
            if (total <= 0f)
            {
                // A timeline of instant steps loops once per frame, not forever within one.
                _elapsed = 0f;
                return;
            }
            _elapsed -= total;
        }
        if (playing)
        {
            ApplyAt(_elapsed);
        }
    }

    private void Resolve()
    {
        foreach (var item in _items)
        {
            item.target = string.IsNullOrEmpty(item.targetName) ? owner : owner.GetChild(item.targetName)
                ?? throw new InvalidOperationException($"transition '{name}' of {owner}: no child '{item.targetName}'");
        }
    }

    private void ApplyAt(float t)
    {
        foreach (var item in _items)
        {
            if (item.target is null || t < item.time)
            {
                continue;
            }
            float p = item.duration > 0f ? EaseManager.Evaluate(item.ease, (t - item.time) / item.duration) : 1f;
            var v = item.type == TransitionActionType.Visible ? item.end : Vector4.Lerp(item.start, item.end, p);
            Set(item.target, item.type, v);
        }
    }

    private static void Set(GObject o, TransitionActionType type, Vector4 v)
    {
        switch (type)
        {
            case TransitionActionType.XY: o.SetXY(v.X, v.Y); break;
            case TransitionActionType.Size: o.SetSize(v.X, v.Y); break;
            case TransitionActionType.Scale: o.SetScale(v.X, v.Y); break;
            case TransitionActionType.Rotation: o.rotation = v.X; break;
            case TransitionActionType.Alpha: o.alpha = v.X; break;
            case TransitionActionType.Visible: o.visible = v.X != 0f; break;
            case TransitionActionType.Color:
                if (o is IColorGear c)
                {
                    c.color = new Color(v.X, v.Y, v.Z, v.W);
                }
                break;
        }
    }
}
