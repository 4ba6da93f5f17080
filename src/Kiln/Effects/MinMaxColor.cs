using Kiln.Core;

namespace Kiln.Effects;

/// <summary>A colour drawn for each particle: <see cref="min"/> when both agree, else a random blend of the two.</summary>
public struct MinMaxColor
{
    public Color min;
    public Color max;

    public MinMaxColor(Color constant) : this(constant, constant)
    {
    }

    public MinMaxColor(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    internal readonly Color Pick(ref ParticleRandom random) => min == max ? min : Color.Lerp(min, max, random.NextFloat());
}
