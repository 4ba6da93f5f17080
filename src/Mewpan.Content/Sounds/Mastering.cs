using Kiln.Audio;

namespace Mewpan.Content.Sounds;

/// <summary>
/// Brings a rendered track to its loudness, keeps its peaks under −1 dBFS with a soft knee (so
/// nothing ever clips) and writes it as 16-bit WAV.
/// </summary>
internal static class Mastering
{
    /// <summary>−1 dBFS: the highest a sample may reach.</summary>
    public const double Ceiling = 0.891;

    private const double Knee = 0.6;

    /// <summary>
    /// Scales <paramref name="track"/> so its loudest 100 ms (or, for a loop, its whole length)
    /// has the RMS <paramref name="targetDb"/> dBFS, then shapes the peaks and encodes it.
    /// </summary>
    public static byte[] Finish(Track track, double targetDb)
    {
        var data = track.Data;
        double measured = track.Loop ? Rms(data, 0, data.Length) : LoudestWindow(data);
        double gain = measured > 0 ? Synth.Db(targetDb) / measured : 1;
        int length = track.Loop ? data.Length : AudibleLength(data, gain);
        var pcm = new short[length];
        int fade = Math.Min(length, Synth.Samples(0.006));
        for (int i = 0; i < length; i++)
        {
            double v = Shape(data[i] * gain);
            if (!track.Loop && i >= length - fade)
            {
                v *= (double)(length - i) / fade;
            }
            pcm[i] = WavCodec.ToShort((float)v);
        }
        return WavCodec.Encode(pcm, 1, Synth.Rate);
    }

    /// <summary>Unchanged below the knee, then bent smoothly towards the ceiling.</summary>
    public static double Shape(double x)
    {
        double a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        double room = Ceiling - Knee;
        return Math.Sign(x) * (Knee + room * Math.Tanh((a - Knee) / room));
    }

    public static double Rms(double[] data, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
        {
            sum += data[i] * data[i];
        }
        return count > 0 ? Math.Sqrt(sum / count) : 0;
    }

    /// <summary>The RMS of the loudest 100 ms window (hop 25 ms), a fair measure for short effects.</summary>
    public static double LoudestWindow(double[] data)
    {
        int w = Math.Min(data.Length, Synth.Samples(0.1));
        int hop = Synth.Samples(0.025);
        double best = 0;
        for (int i = 0; i + w <= data.Length; i += hop)
        {
            best = Math.Max(best, Rms(data, i, w));
        }
        return best;
    }

    // Drops the silent tail: everything after the last sample above −66 dBFS, plus a breath.
    private static int AudibleLength(double[] data, double gain)
    {
        double floor = Synth.Db(-66) / Math.Max(gain, 1e-12);
        int last = data.Length - 1;
        while (last > 0 && Math.Abs(data[last]) < floor)
        {
            last--;
        }
        return Math.Min(data.Length, last + 1 + Synth.Samples(0.02));
    }
}
