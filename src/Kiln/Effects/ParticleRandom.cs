namespace Kiln.Effects;

/// <summary>A small seeded generator per particle system, so effects replay exactly and never disturb the game's own draws.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float NextFloat()
    {
        // xorshift32
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
