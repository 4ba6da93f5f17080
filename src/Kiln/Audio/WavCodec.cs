/*
 * Converts WAVE bytes to an audio clip and interleaved 16-bit samples back to WAVE bytes. Decode
 * checks the header, then walks the chunks until it meets the sample data, which must follow the
 * format chunk that describes it. Convert then reduces the samples to 16 bits, using ToShort for
 * floats. Encode is independent of that path and writes a fixed 44-byte header followed by the
 * samples.
 */
using System.Buffers.Binary;

namespace Kiln.Audio;

/// <summary>Reads RIFF/WAVE files (integer PCM of 8–32 bits and 32-bit float) and writes 16-bit PCM ones.</summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test comes first so the slice stays in range. Bytes 4 to 7, the RIFF size, are
    /// not checked.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> bytes)
        => bytes.Length >= 12 && bytes.StartsWith("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes to 16-bit samples; throws <see cref="FormatException"/> on a damaged or unsupported file.</summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (!IsWav(s))
        {
            throw new FormatException($"{name}: not a RIFF/WAVE file");
        }
        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            // Held as a long so that adding pos cannot overflow when the file claims a size near 4
            // GB.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            pos += 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach offset 16, so a smaller chunk is refused.
                if (size < 16 || pos + size > s.Length)
                {
                    throw new FormatException($"{name}: the WAVE format chunk is cut short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos + 2, 2));
                // Capped before the cast, which would otherwise turn a rate above int.MaxValue
                // negative.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos + 14, 2));
                // An extensible chunk shorter than 40 bytes keeps its tag 0xFFFE, which Convert
                // rejects.
                if (format == FormatExtensible && size >= 40)
                {
                    // The sub-format GUID starts with the plain format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new FormatException($"{name}: the WAVE data chunk comes before its format chunk");
                }
                if (pos + size > s.Length)
                {
                    throw new FormatException($"{name}: the WAVE data is cut short ({s.Length - pos} of {size} bytes)");
                }
                // The cast loses nothing: the check above proved that size fits within the array.
                var pcm = Convert(name, s.Slice(pos, (int)size), format, channels, bits);
                try
                {
                    return new AudioClip(name, pcm, channels, rate);
                }
                catch (ArgumentException e)
                {
                    // Rethrown so that callers see a rejected clip as the same exception type as a
                    // damaged file.
                    throw new FormatException($"{name}: {e.Message}");
                }
            }
            // Chunks are padded to an even length.
            pos += (int)Math.Min(size + (size & 1), s.Length);
        }
        throw new FormatException($"{name}: the WAVE file has no " + (haveFormat ? "data chunk" : "format chunk"));
    }

    private static short[] Convert(string name, ReadOnlySpan<byte> data, ushort format, int channels, int bits)
    {
        if (channels is < 1 or > 8)
        {
            throw new FormatException($"{name}: {channels} channels (1 to 8 are read)");
        }
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!ok)
        {
            throw new FormatException($"{name}: WAVE format {format} with {bits}-bit samples is not read (integer PCM 8–32 bits or 32-bit float)");
        }
        int width = bits / 8;
        // Whole frames only, so a partial one at the end is dropped: 11 bytes of 16-bit stereo
        // give 5 samples, then 2 frames, so 4 samples. The channel check above rules out dividing
        // by zero.
        int count = data.Length / width / channels * channels;
        var pcm = new short[count];
        for (int i = 0; i < count; i++)
        {
            var b = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The 24-bit and 32-bit integer cases keep the top 16 bits and cut off the rest
            // without rounding.
            pcm[i] = (format, bits) switch
            {
                (FormatFloat, _) => ToShort(BinaryPrimitives.ReadSingleLittleEndian(b)),
                (_, 8) => (short)((b[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(b),
                (_, 24) => (short)(b[1] | (b[2] << 8)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(b) >> 16),
            };
        }
        return pcm;
    }

    /// <summary>A float sample in −1..1 as 16-bit, rounded and clamped.</summary>
    public static short ToShort(float v)
    {
        // Clamp passes NaN through, and casting it to short has no dependable result, so it
        // becomes silence.
        if (float.IsNaN(v))
        {
            return 0;
        }
        // 1 gives 32767 and -1 gives -32767; only input beyond -1 can reach -32768.
        return (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
    }

    /// <summary>A 16-bit PCM RIFF/WAVE file of the interleaved samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> pcm, int channels, int frequency)
    {
        int dataBytes = pcm.Length * 2;
        // 44 is 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
        var o = new byte[44 + dataBytes];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)frequency);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        }
        return o;
    }
}
