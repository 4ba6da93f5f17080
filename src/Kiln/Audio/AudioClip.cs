namespace Kiln.Audio;

/// <summary>
/// A decoded sound: interleaved 16-bit PCM with its rate and channel count. Loaded from a file's
/// bytes by <see cref="FromBytes"/>, which picks the decoder from the content, not the name.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;

    /// <summary>Wraps <paramref name="pcm"/> (interleaved frames; its length a multiple of <paramref name="channels"/>).</summary>
    public AudioClip(string name, short[] pcm, int channels, int frequency)
    {
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "an audio clip has 1 to 8 channels");
        }
        if (frequency is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "an audio clip plays at 1,000 to 384,000 Hz");
        }
        if (pcm.Length % channels != 0)
        {
            throw new ArgumentException($"{pcm.Length} samples do not make whole frames of {channels} channels", nameof(pcm));
        }
        this.name = name;
        _pcm = pcm;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    public int channels { get; }

    /// <summary>Frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (one sample per channel each).</summary>
    public int samples => _pcm.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples; backends read them, nobody writes them.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    /// <summary>Decodes a sound file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (WavCodec.IsWav(s))
        {
            return WavCodec.Decode(name, bytes);
        }
        string what = s.StartsWith("OggS"u8) ? "an Ogg stream (clips are shipped as WAV)"
            : s.StartsWith("ID3"u8) || (s.Length > 1 && s[0] == 0xFF && (s[1] & 0xE0) == 0xE0) ? "MPEG audio (clips are shipped as WAV)"
            : "not a sound file this engine reads (it reads RIFF/WAVE)";
        throw new FormatException($"{name}: {what}");
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
