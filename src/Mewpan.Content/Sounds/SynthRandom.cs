namespace Mewpan.Content.Sounds;

/// <summary>A small seeded generator (SplitMix64) so every build makes the same bytes.</summary>
internal sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        _state = seed;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise in [−1, 1).</summary>
    public double Noise() => Next() * 2 - 1;
}
