namespace Mewpan.Content.Sounds;

/// <summary>Shared pieces of the sound synthesis: the rate, note pitches, envelopes.</summary>
internal static class Synth
{
    /// <summary>Every sound is mono 16-bit at this rate.</summary>
    public const int Rate = 22050;

    public const double Nyquist = Rate / 2.0;

    public const double TwoPi = Math.PI * 2;

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static double Note(string name)
    {
        int semis = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException("not a note: " + name),
        };
        int i = 1;
        if (name[i] == '#')
        {
            semis++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semis--;
            i++;
        }
        int octave = name[i] - '0';
        return Midi(12 * (octave + 1) + semis);
    }

    public static double Midi(double n) => 440.0 * Math.Pow(2, (n - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A short linear rise then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static double Strike(double t, double attack, double tau)
        => t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>0 → 1 smoothly over [a, b].</summary>
    public static double Smooth(double t, double a, double b)
    {
        if (t <= a)
        {
            return 0;
        }
        if (t >= b)
        {
            return 1;
        }
        double x = (t - a) / (b - a);
        return x * x * (3 - 2 * x);
    }

    public static double Db(double db) => Math.Pow(10, db / 20);
}
