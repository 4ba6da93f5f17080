namespace Kiln.Effects;

/// <summary>A number drawn for each particle: <see cref="min"/> when both ends agree, else uniform in [min, max].</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float constant) : this(constant, constant)
    {
    }

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    internal readonly float Pick(ref ParticleRandom random) => min == max ? min : min + (max - min) * random.NextFloat();
}
