using System.Globalization;
using Kiln.Audio;

namespace Mewpan.Content.Sounds;

/// <summary>
/// Every sound the game plays, synthesised from fixed seeds: the same build makes the same bytes.
/// Files keep the ".mp3" names the game asks for; the player reads the container from the bytes.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The effects and music by address (relative to the resource path).</summary>
    private static readonly (string Address, Func<byte[]> Make)[] Fixed =
    [
        ("Vol/bgm.mp3", () => Mastering.Finish(Music.Render(), -19)),
        ("Vol/click.mp3", () => Mastering.Finish(Effects.Click(), -19)),
        ("Vol/cooking.mp3", () => Mastering.Finish(Effects.Cooking(), -24)),
        ("Vol/overcook.mp3", () => Mastering.Finish(Effects.Overcook(), -16)),
        ("Vol/success.mp3", () => Mastering.Finish(Effects.Success(), -16)),
        ("Vol/fail.mp3", () => Mastering.Finish(Effects.Fail(), -16)),
        ("Vol/perfect.mp3", () => Mastering.Finish(Effects.Perfect(), -16)),
        ("Vol/coins.mp3", () => Mastering.Finish(Effects.Coins(), -17)),
        ("Vol/gacha.mp3", () => Mastering.Finish(Effects.Gacha(), -17)),
        ("Vol/gacha_get.mp3", () => Mastering.Finish(Effects.GachaGet(), -16)),
        ("Vol/toss.mp3", () => Mastering.Finish(LevelEffects.Toss(), -19)),
        ("Vol/catch.mp3", () => Mastering.Finish(LevelEffects.Catch(), -17)),
        ("Vol/plate.mp3", () => Mastering.Finish(LevelEffects.Plate(), -17)),
    ];

    /// <summary>
    /// Renders every sound: the fixed set plus one voice per row of the cat table text
    /// (<paramref name="catTable"/>, may be null), at the row's sound address. Sorted by address.
    /// </summary>
    public static List<(string Address, byte[] Wav)> Build(string? catTable)
    {
        // The sounds depend only on the cat table: a process that builds often (tests) renders them once.
        lock (s_built)
        {
            if (!s_built.TryGetValue(catTable ?? "", out var built))
            {
                built = Render(catTable);
                s_built[catTable ?? ""] = built;
            }
            return new List<(string Address, byte[] Wav)>(built);
        }
    }

    private static readonly Dictionary<string, List<(string Address, byte[] Wav)>> s_built = new();

    /// <summary>Renders every sound afresh (no cache): what <see cref="Build"/> keeps.</summary>
    public static List<(string Address, byte[] Wav)> Render(string? catTable)
    {
        var jobs = new List<(string Address, Func<byte[]> Make)>(Fixed);
        foreach (var (serial, address) in CatVoices(catTable))
        {
            if (!jobs.Exists(j => j.Address == address))
            {
                jobs.Add((address, () => Mastering.Finish(CatVoice.Render(serial), -16)));
            }
        }
        var results = new byte[jobs.Count][];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i].Make());
        return jobs.Select((j, i) => (j.Address, results[i])).OrderBy(r => r.Address, StringComparer.Ordinal).ToList();
    }

    /// <summary>(serial, sound address) of each cat row that names a sound.</summary>
    public static IEnumerable<(int Serial, string Address)> CatVoices(string? catTable)
    {
        if (catTable is null)
        {
            yield break;
        }
        var lines = catTable.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
        {
            yield break;
        }
        var header = lines[0].TrimStart('\uFEFF').Split(',');
        int serialAt = Array.IndexOf(header, "serial_no");
        int soundAt = Array.IndexOf(header, "sound_path");
        if (serialAt < 0 || soundAt < 0)
        {
            yield break;
        }
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > Math.Max(serialAt, soundAt)
                && int.TryParse(cells[serialAt], NumberStyles.Integer, CultureInfo.InvariantCulture, out int serial)
                && cells[soundAt].Trim() is { Length: > 0 } address && address != "NULL")
            {
                yield return (serial, address);
            }
        }
    }

    /// <summary>Decodes a built sound (for checks and tools).</summary>
    public static AudioClip Decode(string address, byte[] wav) => AudioClip.FromBytes(address, wav);
}
