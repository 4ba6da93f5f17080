/*
 * Checks how AudioClip.FromBytes turns WAV bytes into 16-bit samples and how it reports bytes it
 * cannot read. Good input comes from WavCodec.Encode, or from the Wav helper where a test needs a
 * format code or bit depth of its own. Damaged input is cut from an encoded clip, and the tests
 * look for the reason in the FormatException message.
 */
using System.Buffers.Binary;
using Kiln.Audio;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Audio;

public class AudioClipTests : EngineFixture
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Wav_Should_RoundTripSampleForSample(int channels, int rate)
    {
        // Stepping by 7919 and wrapping at 65536 spreads the values over the whole 16-bit range: i
        // = 0 gives -32768 and i = 1 gives -24849.
        var pcm = Enumerable.Range(0, 1000 * channels).Select(i => (short)((i * 7919 % 65536) - 32768)).ToArray();
        var clip = AudioClip.FromBytes("x.mp3", WavCodec.Encode(pcm, channels, rate));
        // The sample count is per channel, so 2000 stereo values still report 1000.
        Assert.Equal((channels, rate, 1000), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(1000f / rate, clip.length, 6);
        Assert.Equal(pcm, clip.Pcm.ToArray());
    }

    /// <summary>
    /// 8-bit data is unsigned around 128, so 0xFF becomes (255 - 128) * 256 = 32512. 24-bit data
    /// keeps its upper two bytes. Floats scale by 32767, so 1 and -1 give 32767 and -32767, and 0.5
    /// gives 16383.5, rounded to 16384.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x00, 0x80, 0xFF }, new short[] { -32768, 0, 32512 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F }, new short[] { -32768, 32767 })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0x80, 0xBF, 0, 0, 0, 0x3F }, new short[] { 32767, -32767, 16384 })]
    public void Wav_Should_ReadOtherSampleFormatsAs16Bit(int format, int bits, byte[] data, short[] expected)
    {
        var clip = AudioClip.FromBytes("x", Wav(format, bits, data));
        Assert.Equal(expected, clip.Pcm.ToArray());
    }

    [Theory]
    [InlineData("OggS\0\u0002", "Ogg")]
    [InlineData("ID3\u0004", "MPEG")]
    [InlineData("hello", "RIFF/WAVE")]
    public void FromBytes_Should_ChooseByContent_AndNameWhatItCannotRead(string head, string said)
    {
        var bytes = head.Select(c => (byte)c).Concat(new byte[64]).ToArray();
        // The name ends in .wav in every case, so an extension-based choice would not produce
        // these messages.
        var e = Assert.Throws<FormatException>(() => AudioClip.FromBytes("Vol/a.wav", bytes));
        Assert.Contains(said, e.Message);
        Assert.StartsWith("Vol/a.wav", e.Message);
    }

    [Fact]
    public void DamagedWav_Should_FailWithItsReason()
    {
        var good = WavCodec.Encode(new short[100], 1, 22050);
        // 100 mono samples need 200 bytes, more than the 120 kept here.
        Assert.Contains("cut short", Assert.Throws<FormatException>(() => AudioClip.FromBytes("a", good[..120])).Message);
        Assert.Contains("not read", Assert.Throws<FormatException>(() => AudioClip.FromBytes("a", Wav(2, 16, new byte[4]))).Message);
        var noData = good[..36].ToArray();
        // 28 is the kept 36 bytes less the 8 that the RIFF size does not count. With the size
        // corrected, the missing data chunk is the fault reported, not a truncated file.
        BinaryPrimitives.WriteUInt32LittleEndian(noData.AsSpan(4), 28);
        Assert.Contains("no data chunk", Assert.Throws<FormatException>(() => AudioClip.FromBytes("a", noData)).Message);
    }

    /// <summary>
    /// Lays out a 44-byte header, then the data, as mono at 8000 Hz. The RIFF size is the whole
    /// length less its first 8 bytes, hence 36 plus the data. Integers are little-endian, as WAV
    /// requires.
    /// </summary>
    internal static byte[] Wav(int format, int bits, byte[] data)
    {
        var o = new byte[44 + data.Length];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + data.Length));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], 8000);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)data.Length);
        data.CopyTo(s[44..]);
        return o;
    }
}
