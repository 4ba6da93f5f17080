namespace Mewpan.Content.Sounds;

/// <summary>
/// A decaying sine computed by rotating a phasor: one multiply-add step per sample instead of a
/// sine and an exponential, which keeps the whole build within seconds.
/// </summary>
internal static class Partial
{
    /// <summary>
    /// Adds amp·sin(2πf·s + phase)·e^(−s/tau) for <paramref name="count"/> samples from
    /// <paramref name="start"/>, rising linearly over the first <paramref name="attack"/> samples.
    /// </summary>
    public static void Add(Track t, int start, int count, double f, double phase, double amp, double tau, int attack)
    {
        if (f <= 0 || f >= Synth.Nyquist * 0.9 || amp == 0)
        {
            return;
        }
        double w = Synth.TwoPi * f / Synth.Rate;
        double decay = double.IsPositiveInfinity(tau) ? 1 : Math.Exp(-1.0 / (tau * Synth.Rate));
        double c = Math.Cos(w) * decay, s = Math.Sin(w) * decay;
        double re = Math.Cos(phase) * amp, im = Math.Sin(phase) * amp;
        // Stop once the partial has fallen 70 dB.
        int audible = double.IsPositiveInfinity(tau) ? count : (int)Math.Min(count, tau * 8.1 * Synth.Rate + attack);
        var data = t.Data;
        int len = data.Length;
        int at = start;
        if (t.Loop)
        {
            at %= len;
            if (at < 0)
            {
                at += len;
            }
        }
        else
        {
            audible = Math.Min(audible, len - start);
        }
        for (int i = 0; i < audible; i++)
        {
            double ramp = i < attack ? (double)i / attack : 1;
            data[at] += im * ramp;
            if (++at == len)
            {
                at = 0;
            }
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
        }
    }
}
