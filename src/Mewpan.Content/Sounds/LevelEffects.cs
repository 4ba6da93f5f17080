using static Mewpan.Content.Sounds.Synth;

namespace Mewpan.Content.Sounds;

/// <summary>The level's contact sounds: the pan's flick, the food landing in a pan, the food landing on a plate.</summary>
internal static class LevelEffects
{
    /// <summary>A short airy whoosh that rises: the pan flicking the food up.</summary>
    public static Track Toss()
    {
        var t = new Track(0.45);
        var rng = new SynthRandom(0x7055);
        var bp = new Biquad();
        for (int i = 0; i < t.Length; i++)
        {
            double s = (double)i / Rate;
            bp.Retune(700 + 2600 * Smooth(s, 0, 0.3), 1.4, 2);
            t.Add(i, 1.6 * bp.Process(rng.Noise()) * Smooth(s, 0, 0.08) * Math.Exp(-Math.Max(0, s - 0.12) / 0.1));
        }
        return t;
    }

    /// <summary>The food dropping into a pan: a soft iron "tonk" and a brief burst of sizzle.</summary>
    public static Track Catch()
    {
        var t = new Track(0.7);
        var rng = new SynthRandom(0xCA7C);
        ReadOnlySpan<double> ratio = [1.0, 2.32, 4.25];
        var hp = Biquad.HighPass(2500, 0.7);
        for (int i = 0; i < t.Length; i++)
        {
            double s = (double)i / Rate;
            double v = 0;
            for (int k = 0; k < ratio.Length; k++)
            {
                v += Math.Sin(TwoPi * 210 * ratio[k] * s) * Math.Exp(-s / (0.12 / (k + 1))) / (k + 1);
            }
            v *= Strike(s, 0.002, 0.25);
            v += 0.35 * hp.Process(rng.Noise()) * Smooth(s, 0.02, 0.06) * Math.Exp(-s / 0.18);
            t.Add(i, v);
        }
        return t;
    }

    /// <summary>The food landing on a china plate: a bright two-note clink.</summary>
    public static Track Plate()
    {
        var t = new Track(0.8);
        ReadOnlySpan<double> ratio = [1.0, 1.62, 2.71, 3.9];
        foreach (var (at, f, vel) in new[] { (0.0, 1760.0, 0.6), (0.07, 2090.0, 0.35) })
        {
            int start = Samples(at);
            int n = Samples(0.6);
            for (int i = 0; i < n && start + i < t.Length; i++)
            {
                double s = (double)i / Rate;
                double v = 0;
                for (int k = 0; k < ratio.Length; k++)
                {
                    if (f * ratio[k] < Nyquist * 0.9)
                    {
                        v += Math.Sin(TwoPi * f * ratio[k] * s + k) * Math.Exp(-s / (0.2 / (k + 1)));
                    }
                }
                t.Add(start + i, vel * v * (s < 0.001 ? s / 0.001 : 1));
            }
        }
        return t;
    }
}
