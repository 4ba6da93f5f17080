/*
 * Turns bars written as text into one rendered looping track. Render lines up the sections, then
 * walks them bar by bar, handing each bar's start time to PlayTune and PlayChords; the latter also
 * calls Drums. Both read their bar through Parse, which gives positions in eighths, and the voices
 * in Instruments add the notes into the shared track. A single random generator runs through all
 * of it, so adding, removing or reordering any draw changes the levels and noise of everything
 * after it.
 */
using static Mewpan.Content.Sounds.Synth;

namespace Mewpan.Content.Sounds;

/// <summary>
/// The level music: 36 bars in C major at 120 beats a minute (72 s), a mallet tune over plucked
/// chords, a round bass and light percussion, written into a looping track so it joins end to start.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Seconds per eighth: a beat lasts 60 / 120 = 0.5 s, half of that is 0.25. Ring and fade times
    /// elsewhere are plain seconds and do not follow a change here.
    /// </summary>
    private const double Eighth = 0.25;
    private const int BarEighths = 8;

    /// <summary>
    /// Each token is a note, or "r" for a rest, then its length in eighths; a bar must total 8, as
    /// in 4 + 2 + 2.
    /// </summary>
    private static readonly string[] Intro = ["r:4 G5:2 A5:2", "C6:4 A5:4", "G5:2 E5:2 D5:2 E5:2", "D5:6 r:2"];

    private static readonly string[] TuneA =
    [
        "E5:2 G5:2 A5:1 G5:1 E5:2", "D5:2 G5:2 D5:1 E5:1 D5:2", "C5:2 E5:2 A5:2 G5:1 E5:1", "A4:2 C5:2 D5:3 r:1",
        "E5:2 G5:2 C6:2 A5:1 G5:1", "A5:2 G5:2 E5:2 D5:2", "C5:2 D5:2 E5:1 D5:1 G4:2", "C5:6 r:2",
    ];

    private static readonly string[] TuneB =
    [
        "A5:1 A5:1 G5:1 A5:1 C6:2 A5:2", "G5:1 G5:1 E5:1 G5:1 D6:2 G5:2", "E5:2 G5:2 E5:1 D5:1 E5:2", "A5:3 G5:1 E5:4",
        "C6:2 A5:2 G5:1 A5:1 C6:2", "D6:2 C6:1 A5:1 G5:4", "E5:2 G5:2 A5:2 G5:1 E5:1", "D5:2 E5:1 D5:1 C5:4",
    ];

    /// <summary>
    /// Names must be keys of Chords, and rests are not understood here. Each list needs a bar for
    /// every bar of its tune, since Render indexes both together.
    /// </summary>
    private static readonly string[] ChordsIntro = ["C:8", "F:8", "C:8", "G:8"];
    private static readonly string[] ChordsA = ["C:8", "G:8", "Am:8", "F:8", "C:8", "G:8", "F:4 G:4", "C:8"];
    private static readonly string[] ChordsB = ["F:8", "G:8", "Em:8", "Am:8", "F:8", "G:8", "C:8", "C:8"];

    /// <summary>
    /// The first note is the bass root; the other four feed the arpeggio, and the first three of
    /// those the pad, so an entry needs all five.
    /// </summary>
    private static readonly Dictionary<string, string[]> Chords = new()
    {
        ["C"] = ["C3", "C4", "E4", "G4", "C5"],
        ["G"] = ["G2", "B3", "D4", "G4", "B4"],
        ["Am"] = ["A2", "A3", "C4", "E4", "A4"],
        ["F"] = ["F2", "A3", "C4", "F4", "A4"],
        ["Em"] = ["E3", "G3", "B3", "E4", "G4"],
    };

    public static Track Render()
    {
        // The number picks the arrangement in the Play methods and Drums. The last section ends on
        // G, which leads back to the opening C when the track loops.
        var sections = new List<(string[] Tune, string[] Chords, int Part)>
        {
            (Intro, ChordsIntro, 0),
            (TuneA, ChordsA, 1),
            (TuneB, ChordsB, 2),
            (Variation(TuneA, 7, "C5:4 E5:2 G5:2"), ChordsA, 3),
            (Variation(TuneB, 7, "D5:4 r:4"), Variation(ChordsB, 7, "G:8"), 4),
        };
        int bars = sections.Sum(s => s.Tune.Length);
        var track = new Track(Samples(bars * BarEighths * Eighth), loop: true);
        var rng = new SynthRandom(0xB6_3001);
        int bar = 0;
        foreach (var (tune, chords, part) in sections)
        {
            for (int b = 0; b < tune.Length; b++, bar++)
            {
                double at = bar * BarEighths * Eighth;
                PlayTune(track, at, tune[b], part, rng);
                PlayChords(track, at, chords[b], part, bar, b == tune.Length - 1, rng);
            }
        }
        return track;
    }

    private static string[] Variation(string[] bars, int index, string replacement)
    {
        // Copied first because the shared tune and chord arrays are used again by other sections.
        var copy = (string[])bars.Clone();
        copy[index] = replacement;
        return copy;
    }

    /// <summary>
    /// For "A4:2 C5:2 D5:3 r:1" the starts are 0, 2, 4 and 7.
    /// </summary>
    private static IEnumerable<(string Note, int Start, int Length)> Parse(string bar)
    {
        int pos = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            int len = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            yield return (parts[0], pos, len);
            pos += len;
        }
        // Being an iterator, this check runs only after the caller has consumed the last token, so
        // a bad bar's notes are already in the track when it throws.
        if (pos != BarEighths)
        {
            throw new InvalidOperationException($"music bar '{bar}' is {pos} eighths long, not {BarEighths}");
        }
    }

    private static double Humanise(SynthRandom rng, double v) => v * rng.Range(0.92, 1.06);

    private static void PlayTune(Track t, double at, string bar, int part, SynthRandom rng)
    {
        foreach (var (note, start, len) in Parse(bar))
        {
            if (note == "r")
            {
                continue;
            }
            double f = Note(note);
            double when = at + start * Eighth;
            // Even positions fall on the beat; the eighths between them are played softer.
            double accent = start % 2 == 0 ? 1.0 : 0.85;
            if (part == 0)
            {
                Instruments.Bell(t, when, f, Humanise(rng, 0.22), ring: 0.7);
                continue;
            }
            // Longer notes ring longer: 0.46 s for one eighth, 0.76 s for six.
            Instruments.Marimba(t, when, f, Humanise(rng, 0.5 * accent), ring: 0.4 + 0.06 * len, rng);
            if (part is 2 or 4)
            {
                Instruments.Pluck(t, when, f / 2, Humanise(rng, 0.16 * accent), ring: 0.35 + 0.05 * len);
            }
            if (part == 3)
            {
                Instruments.Bell(t, when, f * 2, Humanise(rng, 0.07 * accent), ring: 0.5);
            }
        }
    }

    private static void PlayChords(Track t, double at, string bar, int part, int barIndex, bool lastOfSection, SynthRandom rng)
    {
        // Indexed by position in the bar, not in the chord, so in "F:4 G:4" the G enters at entry
        // 4 with its top note, B4.
        ReadOnlySpan<int> arp = [1, 3, 2, 3, 4, 3, 2, 3];
        foreach (var (name, start, len) in Parse(bar))
        {
            var tones = Chords[name];
            double root = Note(tones[0]);
            for (int e = start; e < start + len; e++)
            {
                double when = at + e * Eighth;
                Instruments.Pluck(t, when, Note(tones[arp[e]]), Humanise(rng, e % 2 == 0 ? 0.13 : 0.09), ring: 0.45);
            }
            for (int k = 1; k <= 3; k++)
            {
                // A full-bar pad holds 1.9 s and then fades for 0.6 s, overlapping the next bar.
                Instruments.Pad(t, at + start * Eighth, Note(tones[k]), 0.045, len * Eighth - 0.1);
            }
            bool bassIn = part > 0 || barIndex >= 2;
            if (bassIn)
            {
                // A 3:2 ratio gives the fifth without a note name: C3 at 130.8 Hz becomes 196.2
                // Hz.
                double fifth = root * 1.5;
                Instruments.Bass(t, at + start * Eighth, root, 0.5, 0.4);
                if (len == BarEighths)
                {
                    Instruments.Bass(t, at + 3 * Eighth, root, 0.32, 0.18);
                    Instruments.Bass(t, at + 4 * Eighth, fifth, 0.42, 0.4);
                    Instruments.Bass(t, at + 6 * Eighth, root, 0.38, 0.3);
                }
                else
                {
                    Instruments.Bass(t, at + (start + 2) * Eighth, fifth, 0.4, 0.3);
                }
            }
        }
        // Outside the chord loop, so a bar with two chords still gets one drum pattern.
        Drums(t, at, part, barIndex, lastOfSection, rng);
    }

    private static void Drums(Track t, double at, int part, int barIndex, bool fill, SynthRandom rng)
    {
        for (int e = 0; e < BarEighths; e++)
        {
            Instruments.Shaker(t, at + e * Eighth, Humanise(rng, e % 2 == 1 ? 0.09 : 0.05), rng);
        }
        if (part == 0 && barIndex < 2)
        {
            return;
        }
        Instruments.Kick(t, at, 0.6);
        Instruments.Kick(t, at + 4 * Eighth, 0.5);
        if (part == 3)
        {
            Instruments.Kick(t, at + 7 * Eighth, 0.3);
        }
        Instruments.Clap(t, at + 2 * Eighth, Humanise(rng, 0.2), rng);
        // The fill replaces the second clap with four, 0.125 s apart, and skips Humanise so that
        // they rise evenly.
        if (fill && part > 0)
        {
            Instruments.Clap(t, at + 6 * Eighth, 0.16, rng);
            Instruments.Clap(t, at + 6.5 * Eighth, 0.18, rng);
            Instruments.Clap(t, at + 7 * Eighth, 0.2, rng);
            Instruments.Clap(t, at + 7.5 * Eighth, 0.22, rng);
        }
        else
        {
            Instruments.Clap(t, at + 6 * Eighth, Humanise(rng, 0.2), rng);
        }
    }
}
