/*
 * Renders the game's sounds from a small cat table and checks their addresses, repeatability,
 * levels and loop joins. The library is built once into a static list that the tests share and
 * only read. Clip and Decode turn a stored sound back into samples, and LoudestWindow and Db give
 * the measures that the loudness limits are stated in.
 */
using Kiln.Audio;
using Mewpan.Content.Sounds;

namespace Mewpan.Content.Tests;

public class SoundLibraryTests
{
    /// <summary>
    /// The third row's path is NULL, so it must add no voice: three cats, two voice files.
    /// </summary>
    private const string Cats = "serial_no,big_cat_path,sound_path\n2001,a,Vol/cat_2001.mp3\n2002,b,Vol/cat_2002.mp3\n2003,c,NULL\n";

    private static readonly List<(string Address, byte[] Wav)> Built = SoundLibrary.Build(Cats);

    [Fact]
    public void Sounds_Should_BeTheSameBytesOnEveryRender()
    {
        // Built came from Build and this list from Render, so the two entry points must also agree
        // with each other.
        var again = SoundLibrary.Render(Cats);
        Assert.Equal(Built.Select(b => b.Address), again.Select(b => b.Address));
        for (int i = 0; i < Built.Count; i++)
        {
            Assert.True(Built[i].Wav.AsSpan().SequenceEqual(again[i].Wav), Built[i].Address + " differs between renders");
        }
    }

    [Fact]
    public void Library_Should_HoldTheEffectsTheMusicAndAVoicePerCatRowThatNamesOne()
    {
        // The comparison includes order: addresses are expected in ordinal order, where "cat_"
        // sorts before "catc".
        Assert.Equal(new[]
        {
            "Vol/bgm.mp3", "Vol/cat_2001.mp3", "Vol/cat_2002.mp3", "Vol/catch.mp3", "Vol/click.mp3", "Vol/coins.mp3", "Vol/cooking.mp3", "Vol/fail.mp3",
            "Vol/gacha.mp3", "Vol/gacha_get.mp3", "Vol/overcook.mp3", "Vol/perfect.mp3", "Vol/plate.mp3", "Vol/success.mp3", "Vol/toss.mp3",
        }, Built.Select(b => b.Address));
        // Each cat has a voice of its own.
        Assert.False(Clip("Vol/cat_2001.mp3").Pcm.SequenceEqual(Clip("Vol/cat_2002.mp3").Pcm));
    }

    [Fact]
    public void EverySound_Should_StayUnderMinusOneDbfs_AtAnEvenLoudness()
    {
        foreach (var (address, wav) in Built)
        {
            var clip = SoundLibrary.Decode(address, wav);
            Assert.Equal((1, 22050), (clip.channels, clip.frequency));
            var x = clip.Pcm.ToArray().Select(s => s / 32768.0).ToArray();
            double peak = x.Max(Math.Abs);
            // 0.892 is about -0.99 dBFS and 0.1 is -20 dBFS; the lower limit catches a sound that
            // came out nearly silent.
            Assert.True(peak <= 0.892 && peak > 0.1, $"{address}: peak {Db(peak):F1} dBFS");
            // The two loops are held to the peak limit but not to the loudness range for effects
            // and voices.
            if (address is "Vol/bgm.mp3" or "Vol/cooking.mp3")
            {
                continue;
            }
            double loud = LoudestWindow(x);
            Assert.True(Db(loud) is > -21 and < -14, $"{address}: loudest 100 ms at {Db(loud):F1} dBFS");
        }
    }

    [Theory]
    [InlineData("Vol/bgm.mp3", 60, 90)]
    [InlineData("Vol/cooking.mp3", 2, 10)]
    public void Loops_Should_JoinEndToStartWithoutAStep(string address, double shortest, double longest)
    {
        var clip = Clip(address);
        Assert.InRange(clip.length, shortest, longest);
        var pcm = clip.Pcm;
        var steps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++)
        {
            steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        }
        Array.Sort(steps);
        // The step that 99% of neighbouring samples stay within. A 60 s loop has 1,322,999 steps,
        // so index 1,309,769 is taken. Using the maximum instead would let a single click
        // elsewhere excuse a click at the join.
        int typical = steps[(int)(steps.Length * 0.99)];
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(seam <= typical, $"{address}: the join steps {seam}, 99% of steps are within {typical}");
        // And the loop carries sound across the join rather than fading to silence there.
        Assert.True(Math.Abs(pcm[^1]) + Math.Abs(pcm[0]) > 0);
    }

    private static AudioClip Clip(string address) => SoundLibrary.Decode(address, Built.Single(b => b.Address == address).Wav);

    // RMS of the loudest 100 ms.
    private static double LoudestWindow(double[] x)
    {
        // At 22050 Hz, 2205 samples are 100 ms and the stride of 551 is about 25 ms, so windows
        // overlap. A shorter sound is measured once over its whole length.
        int w = Math.Min(x.Length, 2205);
        double best = 0;
        for (int i = 0; i + w <= x.Length; i += 551)
        {
            best = Math.Max(best, Math.Sqrt(x.AsSpan(i, w).ToArray().Sum(v => v * v) / w));
        }
        return best;
    }

    /// <summary>
    /// Full scale 1.0 gives 0 dB and 0.1 gives -20 dB; zero gives negative infinity, which falls
    /// outside the accepted range.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(v);
}
