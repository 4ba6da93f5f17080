namespace Kiln.Core;

/// <summary>
/// The engine's one random generator. Hosts seed it from --seed so a run replays exactly; game
/// code draws every random number here.
/// </summary>
public static class Rng
{
    private static Random s_random = new(Environment.TickCount);

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => s_random = new Random(seed);

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float value => (float)s_random.NextDouble();
}
