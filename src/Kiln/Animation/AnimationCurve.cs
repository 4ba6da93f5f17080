namespace Kiln.Animation;

/// <summary>
/// A float over time: keys joined linearly, by steps or by cubic Hermite segments. Before the first
/// key and after the last the end values hold. Used by clips, particle lifetimes and line widths.
/// </summary>
public sealed class AnimationCurve
{
    private float[] _times = Array.Empty<float>();
    private float[] _values = Array.Empty<float>();
    private float[] _in = Array.Empty<float>();
    private float[] _out = Array.Empty<float>();

    public AnimationCurve()
    {
    }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        this.interpolation = interpolation;
        this.keys = keys;
    }

    /// <summary>Linear keys from (time, value) pairs.</summary>
    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys)
    {
    }

    public CurveInterpolation interpolation { get; set; } = CurveInterpolation.Linear;

    /// <summary>The keys in time order; setting checks that times are finite and rising.</summary>
    public Keyframe[] keys
    {
        get
        {
            var k = new Keyframe[_times.Length];
            for (int i = 0; i < k.Length; i++)
            {
                k[i] = new Keyframe(_times[i], _values[i], _in[i], _out[i]);
            }
            return k;
        }
        set
        {
            var times = new float[value.Length];
            for (int i = 0; i < value.Length; i++)
            {
                times[i] = value[i].time;
            }
            if (value.Length > 0)
            {
                Hermite.CheckTimes(times, "curve");
            }
            _times = times;
            _values = value.Select(k => k.value).ToArray();
            _in = value.Select(k => k.inTangent).ToArray();
            _out = value.Select(k => k.outTangent).ToArray();
        }
    }

    public int length => _times.Length;

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var times = _times;
        int n = times.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (!(time > times[0]))
        {
            return _values[0];
        }
        if (time >= times[n - 1])
        {
            return _values[n - 1];
        }
        int i = Hermite.Segment(times, time);
        float dt = times[i + 1] - times[i];
        float s = (time - times[i]) / dt;
        return interpolation switch
        {
            CurveInterpolation.Step => _values[i],
            CurveInterpolation.CubicHermite => Hermite.Eval(_values[i], _out[i], _values[i + 1], _in[i + 1], dt, s),
            _ => _values[i] + (_values[i + 1] - _values[i]) * s,
        };
    }
}
