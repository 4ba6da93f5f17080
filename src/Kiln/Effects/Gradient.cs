using Kiln.Core;

namespace Kiln.Effects;

/// <summary>Colours (alpha included) along 0..1, blended linearly between keys; the end keys hold beyond them.</summary>
public sealed class Gradient
{
    private GradientKey[] _keys = { new(0, Color.white) };

    public Gradient()
    {
    }

    public Gradient(params GradientKey[] keys) => this.keys = keys;

    /// <summary>The keys in time order; at least one.</summary>
    public GradientKey[] keys
    {
        get => _keys;
        set
        {
            if (value is null || value.Length == 0)
            {
                throw new ArgumentException("a gradient needs at least one key");
            }
            var sorted = (GradientKey[])value.Clone();
            Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
            _keys = sorted;
        }
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (!(t > k[0].time))
        {
            return k[0].color;
        }
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return span <= 0 ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }
}

/// <summary>One colour of a gradient at a time 0..1.</summary>
public record struct GradientKey(float time, Color color);
