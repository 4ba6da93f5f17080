using static Mewpan.Content.Sounds.Synth;

namespace Mewpan.Content.Sounds;

/// <summary>The voices the music and effects are played on, each adding one note into a track.</summary>
internal static class Instruments
{
    /// <summary>A soft mallet on a wooden bar: a warm fundamental, a quick fourth partial, a tap of noise.</summary>
    public static void Marimba(Track t, double at, double f, double vel, double ring = 0.55, SynthRandom? rng = null)
    {
        int start = Samples(at);
        double tau1 = ring * Math.Clamp(400 / f, 0.45, 1.3);
        int n = Samples(Math.Min(tau1 * 6, 2.5));
        int attack = Samples(0.002);
        Partial.Add(t, start, n, f, 0, vel, tau1, attack);
        Partial.Add(t, start, n, 3.93 * f, 0, vel * 0.30, 0.07, attack);
        Partial.Add(t, start, n, 9.2 * f, 0, vel * 0.06, 0.015, attack);
        if (rng is not null)
        {
            var tap = Biquad.BandPass(f * 6, 1.2);
            for (int i = 0; i < 200; i++)
            {
                t.Add(start + i, vel * 0.25 * tap.Process(rng.Noise()) * Math.Exp(-(double)i / Rate / 0.003));
            }
        }
    }

    /// <summary>A plucked string: harmonics that fade faster the higher they are, bright at the pluck.</summary>
    public static void Pluck(Track t, double at, double f, double vel, double ring = 0.9)
    {
        int start = Samples(at);
        int n = Samples(ring * 4);
        int attack = Samples(0.004);
        for (int k = 1; k <= 8; k++)
        {
            Partial.Add(t, start, n, f * k, k, vel / (k * 1.3), ring / (0.6 + 0.55 * k), attack);
        }
    }

    /// <summary>A small bell: inharmonic partials with long, uneven decays.</summary>
    public static void Bell(Track t, double at, double f, double vel, double ring = 1.2)
    {
        ReadOnlySpan<double> ratio = [1.0, 2.0, 2.76, 4.07, 5.4];
        ReadOnlySpan<double> amp = [1.0, 0.45, 0.35, 0.16, 0.10];
        ReadOnlySpan<double> decay = [1.0, 0.55, 0.4, 0.22, 0.15];
        int start = Samples(at);
        int n = Samples(ring * 4.5);
        int attack = Samples(0.0015);
        for (int k = 0; k < ratio.Length; k++)
        {
            Partial.Add(t, start, n, f * ratio[k], 0, vel * 0.6 * amp[k], ring * decay[k], attack);
        }
    }

    /// <summary>A round bass: sine with a little second and third harmonic, short and damped.</summary>
    public static void Bass(Track t, double at, double f, double vel, double length)
    {
        int n = Samples(length + 0.08);
        var tone = new Track(n, loop: false);
        int attack = Samples(0.006);
        Partial.Add(tone, 0, n, f, 0, 1, 0.45, attack);
        Partial.Add(tone, 0, n, 2 * f, 0, 0.22, 0.45, attack);
        Partial.Add(tone, 0, n, 3 * f, 0, 0.08, 0.45, attack);
        Shaped(t, Samples(at), tone, vel, s => 1 - Smooth(s, length, length + 0.08));
    }

    /// <summary>A soft held chord tone with a slow swell and two slightly detuned sines.</summary>
    public static void Pad(Track t, double at, double f, double vel, double length)
    {
        int n = Samples(length + 0.6);
        var tone = new Track(n, loop: false);
        double d = Math.Pow(2, 4 / 1200.0);
        Partial.Add(tone, 0, n, f * d, 0, 1, double.PositiveInfinity, 0);
        Partial.Add(tone, 0, n, f / d, 1, 1, double.PositiveInfinity, 0);
        Partial.Add(tone, 0, n, 2 * f, 0, 0.15, double.PositiveInfinity, 0);
        Shaped(t, Samples(at), tone, vel * 0.5, s => Smooth(s, 0, 0.35) * (1 - Smooth(s, length, length + 0.6)));
    }

    private static void Shaped(Track t, int start, Track tone, double vel, Func<double, double> envelope)
    {
        for (int i = 0; i < tone.Length; i++)
        {
            t.Add(start + i, vel * envelope((double)i / Rate) * tone.Data[i]);
        }
    }

    public static void Kick(Track t, double at, double vel)
    {
        int start = Samples(at);
        int n = Samples(0.32);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            phase += TwoPi * (48 + 85 * Math.Exp(-s / 0.028)) / Rate;
            t.Add(start + i, vel * Strike(s, 0.002, 0.11) * Math.Sin(phase));
        }
    }

    /// <summary>A light hand clap: three quick bursts of band-passed noise and a short tail.</summary>
    public static void Clap(Track t, double at, double vel, SynthRandom rng)
    {
        int start = Samples(at);
        int n = Samples(0.22);
        var bp = Biquad.BandPass(1500, 0.9);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            double env = s < 0.025
                ? Math.Exp(-(s % 0.0085) / 0.0025)
                : Math.Exp(-(s - 0.025) / 0.05);
            t.Add(start + i, vel * env * bp.Process(rng.Noise()) * 1.6);
        }
    }

    /// <summary>A shaker: high noise with a short swell.</summary>
    public static void Shaker(Track t, double at, double vel, SynthRandom rng)
    {
        int start = Samples(at);
        int n = Samples(0.09);
        var hp = Biquad.HighPass(5500, 0.8);
        var lp = Biquad.LowPass(10000);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            double env = Smooth(s, 0, 0.012) * Math.Exp(-s / 0.022);
            t.Add(start + i, vel * env * lp.Process(hp.Process(rng.Noise())));
        }
    }
}
