namespace Mewpan.Content.Sounds;

/// <summary>
/// A mono buffer that voices add into. A looping track wraps what runs past its end back onto
/// its start, so tails ring on across the loop point and the ends join.
/// </summary>
internal sealed class Track
{
    public Track(double seconds, bool loop = false)
        : this((int)Math.Round(seconds * Synth.Rate), loop)
    {
    }

    public Track(int samples, bool loop)
    {
        Data = new double[samples];
        Loop = loop;
    }

    public double[] Data { get; }

    public bool Loop { get; }

    public int Length => Data.Length;

    public void Add(int i, double v)
    {
        if (Loop)
        {
            i %= Data.Length;
            if (i < 0)
            {
                i += Data.Length;
            }
        }
        else if ((uint)i >= (uint)Data.Length)
        {
            return;
        }
        Data[i] += v;
    }

    public void Mix(Track other, double gain)
    {
        for (int i = 0; i < other.Length; i++)
        {
            Add(i, other.Data[i] * gain);
        }
    }
}
