using static Mewpan.Content.Sounds.Synth;

namespace Mewpan.Content.Sounds;

/// <summary>
/// A cat's meow: a voiced source whose pitch rises and falls, shaped by three formants that glide
/// from a closed "m" through "ee" and "ah" to "ow". Each cat's serial number seeds its own pitch,
/// length, size, contour and manner (some trill first, some meow twice).
/// </summary>
internal static class CatVoice
{
    private readonly record struct Vowel(double F1, double F2, double F3);

    private static readonly Vowel M = new(280, 1100, 2500);
    private static readonly Vowel Ee = new(380, 2300, 3100);
    private static readonly Vowel Ah = new(820, 1450, 2700);
    private static readonly Vowel Ow = new(430, 950, 2500);

    public static Track Render(int serial)
    {
        var rng = new SynthRandom(0xCA7_0000UL + (ulong)serial);
        double pitch = rng.Range(430, 760);
        double size = rng.Range(0.88, 1.18);
        double length = rng.Range(0.42, 0.8);
        double rise = rng.Range(1.2, 1.6);
        double peakAt = rng.Range(0.25, 0.45);
        int manner = (int)(rng.Next() * 3);
        var t = new Track(length * 2 + 0.5);
        double at = 0;
        if (manner == 1)
        {
            // A short "mrrp" before the meow.
            Meow(t, 0, pitch * 0.8, 0.16, 1.1, 0.5, size, trill: true, rng, 0.6);
            at = 0.2;
        }
        Meow(t, at, pitch, length, rise, peakAt, size, trill: false, rng, 1.0);
        if (manner == 2)
        {
            Meow(t, at + length + 0.08, pitch * 1.08, length * 0.6, rise * 0.95, peakAt, size, trill: false, rng, 0.75);
        }
        return t;
    }

    private static void Meow(Track t, double at, double pitch, double length, double rise, double peakAt, double size,
        bool trill, SynthRandom rng, double vel)
    {
        int start = Samples(at);
        int n = Samples(length);
        double phase = 0;
        var breath = Biquad.BandPass(2500 / size, 1.5);
        double vibRate = rng.Range(5, 7);
        double wobble = rng.Range(0, Math.PI * 2);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / n;
            // Pitch: up from the start to its peak, then down below where it began.
            double contour = s < peakAt
                ? 1 + (rise - 1) * Math.Sin(Math.PI / 2 * s / peakAt)
                : rise - (rise - 0.82) * Smooth(s, peakAt, 1);
            double f0 = pitch * contour * (1 + 0.012 * Math.Sin(TwoPi * vibRate * i / Rate + wobble));
            phase += TwoPi * f0 / Rate;
            var v = Shape(s, trill);
            double amp = Smooth(s, 0, 0.12) * (1 - Smooth(s, 0.72, 1));
            if (trill)
            {
                amp *= 0.6 + 0.4 * Math.Sin(TwoPi * 28 * i / Rate);
            }
            double sum = 0;
            // sin(kφ) by the recurrence sin((k+1)φ) = 2cos φ sin(kφ) − sin((k−1)φ).
            double s1 = Math.Sin(phase), s0 = 0, twoCos = 2 * Math.Cos(phase);
            for (int k = 1; f0 * k < Nyquist * 0.9; k++)
            {
                double fk = f0 * k;
                double gain = Resonance(fk, v.F1 * size, 220) + 0.75 * Resonance(fk, v.F2 * size, 320) + 0.4 * Resonance(fk, v.F3 * size, 420);
                // Harmonics fade out before the top of the band rather than vanish there with a click.
                double edge = 1 - Smooth(fk, Nyquist * 0.6, Nyquist * 0.9);
                sum += s1 * gain * edge / Math.Pow(k, 0.6);
                (s0, s1) = (s1, twoCos * s1 - s0);
            }
            sum += 0.08 * breath.Process(rng.Noise());
            t.Add(start + i, vel * amp * sum * 0.4);
        }
    }

    // The vowel at fraction s of the meow: m → ee → ah → ow.
    private static Vowel Shape(double s, bool trill)
    {
        if (trill)
        {
            return Mix(M, Ow, Smooth(s, 0, 0.6));
        }
        if (s < 0.12)
        {
            return Mix(M, Ee, Smooth(s, 0, 0.12));
        }
        if (s < 0.5)
        {
            return Mix(Ee, Ah, Smooth(s, 0.12, 0.5));
        }
        return Mix(Ah, Ow, Smooth(s, 0.5, 0.95));
    }

    private static Vowel Mix(Vowel a, Vowel b, double x)
        => new(a.F1 + (b.F1 - a.F1) * x, a.F2 + (b.F2 - a.F2) * x, a.F3 + (b.F3 - a.F3) * x);

    private static double Resonance(double f, double centre, double bandwidth)
    {
        double d = (f - centre) / (bandwidth / 2);
        return Math.Pow(1 + d * d, -0.75);
    }
}
