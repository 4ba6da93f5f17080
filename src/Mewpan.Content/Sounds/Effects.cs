/*
 * Synthesises each effect from sines, filtered noise and the shared Instruments. A public method
 * creates a track of fixed length and layers sounds into it at start times in seconds; the private
 * helpers turn those times into sample positions and add their output there, so notes may overlap.
 * Methods that need chance seed their own generator with a constant and pass it on to helpers, so
 * inserting or reordering a draw alters what comes after it. Tones with a moving pitch sum their
 * phase sample by sample, which keeps the wave continuous.
 */
using static Mewpan.Content.Sounds.Synth;

namespace Mewpan.Content.Sounds;

/// <summary>The game's sound effects, each rendered into a fresh track.</summary>
internal static class Effects
{
    /// <summary>A soft bubbly pop for buttons.</summary>
    public static Track Click()
    {
        var t = new Track(0.12);
        var rng = new SynthRandom(0xC11C);
        var hp = Biquad.HighPass(3000);
        double phase = 0;
        for (int i = 0; i < t.Length; i++)
        {
            double s = (double)i / Rate;
            // The pitch slides from 620 to 1400 Hz in the first 0.03 seconds.
            phase += TwoPi * (620 + 780 * Smooth(s, 0, 0.03)) / Rate;
            double v = Math.Sin(phase) * Strike(s, 0.0015, 0.022);
            v += 0.25 * Math.Sin(phase * 2) * Strike(s, 0.001, 0.01);
            // The noise decays with a time constant of 1.5 ms, so it is heard as a tick at the
            // onset.
            v += 0.2 * hp.Process(rng.Noise()) * Math.Exp(-s / 0.0015);
            t.Add(i, v);
        }
        return t;
    }

    /// <summary>Four seconds of sizzle that loop: hissing noise that breathes, with crackles of fat.</summary>
    public static Track Cooking()
    {
        var t = new Track(4.0, loop: true);
        var rng = new SynthRandom(0xC00C);
        int n = t.Length;
        // The noise is stored because both laps must filter the same samples; fresh noise in the
        // second lap would break the match at the join.
        var noise = new double[n];
        for (int i = 0; i < n; i++)
        {
            noise[i] = rng.Noise();
        }
        // Two laps through the filters, keeping the second, so the filter state at the join is the state at the end.
        var hp = Biquad.HighPass(2200, 0.7);
        var lp = Biquad.LowPass(8500, 0.7);
        var low = Biquad.LowPass(380, 0.8);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                double s = (double)i / n;
                // Slow swells whose periods divide the loop.
                double swell = 0.75 + 0.15 * Math.Sin(TwoPi * 3 * s) + 0.1 * Math.Sin(TwoPi * 7 * s + 1.3);
                double hiss = lp.Process(hp.Process(noise[i])) * swell;
                // Reads the same noise in another order (11, 18, 25 and so on) so the rumble does
                // not track the hiss. The index depends on i alone, so this filter also sees the
                // same input in both laps.
                double bubble = low.Process(noise[(i * 7 + 11) % n]) * 0.3;
                if (lap == 1)
                {
                    // This assigns and does not add, so the crackles have to be laid in afterwards
                    // or they would be overwritten.
                    t.Data[i] = 0.22 * hiss + bubble * (0.6 + 0.4 * Math.Sin(TwoPi * 5 * s));
                }
            }
        }
        int crackles = 110;
        for (int c = 0; c < crackles; c++)
        {
            int at = (int)(rng.Next() * n);
            // The power makes most crackles quiet: a draw of 0.5 gives about 0.3, while a draw
            // near 1 gives almost full strength.
            double amp = 0.15 + 0.85 * Math.Pow(rng.Next(), 2.5);
            var bp = Biquad.BandPass(rng.Range(1800, 6500), rng.Range(1.5, 4));
            int len = Samples(rng.Range(0.004, 0.012));
            for (int i = 0; i < len; i++)
            {
                double s = (double)i / Rate;
                // The time constant is a third of the burst's length, so the burst has decayed to
                // about 5% when it stops.
                t.Add(at + i, amp * 2.4 * bp.Process(rng.Noise()) * Math.Exp(-s / (len / (double)Rate / 3)));
            }
        }
        return t;
    }

    /// <summary>A puff of smoke and a falling "uh-oh".</summary>
    public static Track Overcook()
    {
        var t = new Track(1.2);
        var rng = new SynthRandom(0x0C0C);
        var lp = new Biquad();
        for (int i = 0; i < t.Length; i++)
        {
            double s = (double)i / Rate;
            // The new filter has all-zero coefficients, so it must be tuned before its first
            // sample. Retuning at each sample sweeps the cutoff from 3450 Hz down towards 250 as
            // the smoke settles.
            lp.Retune(3200 * Math.Exp(-s / 0.25) + 250, 0.9, 0);
            t.Add(i, 0.5 * lp.Process(rng.Noise()) * Smooth(s, 0, 0.03) * Math.Exp(-s / 0.28));
        }
        Mellow(t, 0.08, Note("A4"), Note("A4"), 0.18, 0.55);
        // The second note slides from E4 to D4 and starts while the first is still releasing.
        Mellow(t, 0.30, Note("E4"), Note("D4"), 0.6, 0.6);
        return t;
    }

    /// <summary>A rising mallet arpeggio that lands on a ringing major chord, with sparkles.</summary>
    public static Track Success()
    {
        var t = new Track(2.6);
        var rng = new SynthRandom(0x5ACC);
        string[] up = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < up.Length; i++)
        {
            // Notes start at 0, 0.1, 0.2 and 0.3; the chord at 0.42 comes slightly later than the
            // next step would.
            Instruments.Marimba(t, i * 0.1, Note(up[i]), 0.55, 0.5, rng);
        }
        foreach (var n in new[] { "C5", "E5", "G5", "C6", "E6" })
        {
            Instruments.Bell(t, 0.42, Note(n), 0.28, ring: 0.9);
            // Half the frequency is an octave lower, which puts a plucked layer beneath the bells.
            Instruments.Pluck(t, 0.42, Note(n) / 2, 0.18, ring: 0.8);
        }
        Instruments.Bass(t, 0.42, Note("C3"), 0.5, 0.9);
        Sparkles(t, rng, 0.45, 1.3, 9, 0.12);
        return t;
    }

    /// <summary>A gentle, comic "wah wah wah waaah" falling by semitones.</summary>
    public static Track Fail()
    {
        var t = new Track(2.0);
        Mellow(t, 0.00, Note("G4"), Note("G4"), 0.28, 0.5);
        Mellow(t, 0.32, Note("F#4"), Note("F#4"), 0.28, 0.5);
        Mellow(t, 0.64, Note("F4"), Note("F4"), 0.28, 0.5);
        // The last note sags a semitone with vibrato. With its release it ends at 1.91, inside the
        // two-second track.
        Mellow(t, 0.96, Note("E4"), Note("Eb4"), 0.85, 0.55, vibrato: true);
        return t;
    }

    /// <summary>A bright double chime and a quick sparkling run upwards.</summary>
    public static Track Perfect()
    {
        var t = new Track(1.8);
        var rng = new SynthRandom(0x9E4F);
        Instruments.Bell(t, 0.0, Note("E6"), 0.45, ring: 0.8);
        Instruments.Bell(t, 0.09, Note("A6"), 0.5, ring: 1.0);
        string[] run = ["C6", "D6", "E6", "G6", "A6", "C7"];
        for (int i = 0; i < run.Length; i++)
        {
            Instruments.Marimba(t, 0.2 + i * 0.04, Note(run[i]), 0.18, 0.3, rng);
        }
        Instruments.Pluck(t, 0.09, Note("A4"), 0.25, ring: 0.6);
        Instruments.Pluck(t, 0.09, Note("E5"), 0.2, ring: 0.6);
        Sparkles(t, rng, 0.25, 0.8, 6, 0.08);
        return t;
    }

    /// <summary>A coin's "bling" with a few more clinking into the pile.</summary>
    public static Track Coins()
    {
        var t = new Track(1.3);
        var rng = new SynthRandom(0xC015);
        Chip(t, 0.0, Note("B5"), 0.07, 0.35);
        Chip(t, 0.07, Note("E6"), 0.45, 0.4);
        double at = 0.1;
        for (int i = 0; i < 5; i++)
        {
            // The gaps add up, so the fifth clink starts between 0.35 and 0.7 and has room to
            // finish.
            at += rng.Range(0.05, 0.12);
            Clink(t, at, rng.Range(2600, 3600), rng.Range(0.15, 0.3));
        }
        return t;
    }

    /// <summary>The capsule machine's crank clicking round, then the capsule dropping out.</summary>
    public static Track Gacha()
    {
        var t = new Track(1.4);
        var rng = new SynthRandom(0x6AC4);
        double at = 0;
        double gap = 0.14;
        for (int i = 0; i < 7; i++)
        {
            // Clicks grow louder, from 0.5 to 0.86, while each gap is 10% shorter than the one
            // before: 0, 0.14, 0.266 and so on. After the loop the time stands one gap past the
            // last click, at about 0.73, and the capsule's landing is placed from there.
            Ratchet(t, at, rng, 0.5 + 0.06 * i);
            at += gap;
            gap *= 0.9;
        }
        Bonk(t, at + 0.08, 0.7);
        Instruments.Marimba(t, at + 0.2, Note("G5"), 0.2, 0.4, rng);
        Instruments.Marimba(t, at + 0.28, Note("C6"), 0.22, 0.5, rng);
        return t;
    }

    /// <summary>A harp sweep upwards that opens onto a shimmering chord.</summary>
    public static Track GachaGet()
    {
        var t = new Track(3.0);
        var rng = new SynthRandom(0x6E7);
        string[] sweep = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7"];
        for (int i = 0; i < sweep.Length; i++)
        {
            Instruments.Pluck(t, i * 0.045, Note(sweep[i]), 0.22, ring: 0.5);
        }
        // The chord's time follows from the number of notes in the sweep: 11 steps of 0.045 plus
        // 0.05 gives 0.545.
        double hit = sweep.Length * 0.045 + 0.05;
        foreach (var n in new[] { "C5", "G5", "B5", "D6", "E6" })
        {
            Instruments.Bell(t, hit, Note(n), 0.2, ring: 1.3);
            Instruments.Pad(t, hit, Note(n) / 2, 0.12, 1.1);
        }
        Instruments.Marimba(t, hit, Note("C6"), 0.4, 0.7, rng);
        Instruments.Bass(t, hit, Note("C3"), 0.45, 1.2);
        Sparkles(t, rng, hit, hit + 1.4, 12, 0.1);
        return t;
    }

    // A soft brass-like tone: a few harmonics whose brightness opens and closes like a mute.
    private static void Mellow(Track t, double at, double f0, double f1, double length, double vel, bool vibrato = false)
    {
        int start = Samples(at);
        // The extra 0.1 seconds hold the release, which begins once the length is over.
        int n = Samples(length + 0.1);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            // Holds the first pitch for 30% of the length, then glides to reach the second at its
            // end.
            double f = f0 + (f1 - f0) * Smooth(s, length * 0.3, length);
            if (vibrato)
            {
                f *= 1 + 0.012 * Math.Sin(TwoPi * 5.5 * s) * Smooth(s, 0.15, 0.35);
            }
            phase += TwoPi * f / Rate;
            // Brightness rises from 0.25 to 1 at the middle of the note and falls back. The upper
            // limit on the fraction holds it at 0.25 during the release.
            double open = 0.25 + 0.75 * Math.Sin(Math.PI * Math.Min(1, s / length));
            double v = 0;
            // Harmonics stop short of the Nyquist frequency, above which they would fold back as
            // false tones.
            for (int k = 1; k <= 7 && f * k < Synth.Nyquist * 0.9; k++)
            {
                // The fundamental is unaffected by the opening, while higher harmonics react more
                // strongly: the third has weight 0.33 when fully open and about 0.02 at 0.25.
                v += Math.Sin(phase * k) * Math.Pow(open, k - 1) / k;
            }
            double env = Smooth(s, 0, 0.03) * (1 - Smooth(s, length, length + 0.1));
            t.Add(start + i, vel * env * v);
        }
    }

    // A coin tone: odd harmonics, softened, ringing off.
    private static void Chip(Track t, double at, double f, double length, double vel)
    {
        int start = Samples(at);
        int n = Samples(length + 0.5);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            // The pitch is fixed, so the phase comes straight from the time. The third harmonic
            // fades within a fraction of the note and leaves a purer ring.
            double v = Math.Sin(TwoPi * f * s) + 0.3 * Math.Sin(TwoPi * 3 * f * s) * Math.Exp(-s / 0.05);
            double env = s < 0.002 ? s / 0.002 : Math.Exp(-s / (length + 0.12));
            t.Add(start + i, vel * env * v);
        }
    }

    // Metal on metal: high inharmonic partials that die quickly.
    private static void Clink(Track t, double at, double f, double vel)
    {
        ReadOnlySpan<double> ratio = [1.0, 1.47, 2.09, 2.56];
        int start = Samples(at);
        int n = Samples(0.25);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            double v = 0;
            for (int k = 0; k < ratio.Length; k++)
            {
                if (f * ratio[k] < Synth.Nyquist * 0.9)
                {
                    // Higher partials die faster, with time constants of 60, 30, 20 and 15 ms.
                    // Adding k starts each at a different point of its cycle.
                    v += Math.Sin(TwoPi * f * ratio[k] * s + k) * Math.Exp(-s / (0.06 / (k + 1)));
                }
            }
            // Those offsets make the sum nonzero at time zero, so a 1 ms ramp is needed to avoid a
            // jump.
            t.Add(start + i, vel * v * (s < 0.001 ? s / 0.001 : 1));
        }
    }

    // One tooth of the crank: a woody knock with a tick of noise.
    private static void Ratchet(Track t, double at, SynthRandom rng, double vel)
    {
        int start = Samples(at);
        int n = Samples(0.06);
        // A filter made for each tooth starts with no history, so nothing rings over from the
        // previous click.
        var bp = Biquad.BandPass(2400, 2);
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            double v = 0.6 * Math.Sin(TwoPi * 520 * s) * Math.Exp(-s / 0.012) + bp.Process(rng.Noise()) * Math.Exp(-s / 0.004) * 1.5;
            t.Add(start + i, vel * v);
        }
    }

    // A hollow plastic capsule landing.
    private static void Bonk(Track t, double at, double vel)
    {
        int start = Samples(at);
        int n = Samples(0.3);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double s = (double)i / Rate;
            // The pitch drops from 400 Hz towards 140. The phase must not be wrapped at a full
            // turn, because the 2.7 multiple below would then jump.
            phase += TwoPi * (260 * Math.Exp(-s / 0.08) + 140) / Rate;
            double v = Math.Sin(phase) + 0.3 * Math.Sin(phase * 2.7);
            t.Add(start + i, vel * Strike(s, 0.002, 0.07) * v);
        }
    }

    /// <summary>
    /// Scatters bells at random start times between the two bounds, in no particular order. Each
    /// one takes three draws: time, note, loudness. The upper bound limits the starts, not the
    /// ringing, so the track needs room after it.
    /// </summary>
    private static void Sparkles(Track t, SynthRandom rng, double from, double to, int count, double vel)
    {
        string[] notes = ["C7", "D7", "E7", "G7", "A7", "E6", "G6", "A6"];
        for (int i = 0; i < count; i++)
        {
            double at = rng.Range(from, to);
            Instruments.Bell(t, at, Note(notes[(int)(rng.Next() * notes.Length)]), vel * rng.Range(0.5, 1), ring: 0.3);
        }
    }
}
