using System.Text;
using System.Text.Json;

namespace Kiln.Rendering;

/// <summary>
/// The fonts shipped with the game: a "fonts.json" list of { name, file, chars } in the fonts
/// folder. "chars" names a UTF-8 file holding every character the game draws; printable ASCII is
/// always included. The first entry is the default font.
/// </summary>
public static class FontCatalog
{
    public const string FileName = "fonts.json";

    /// <summary>The fonts folder of the running program.</summary>
    public static string DefaultFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>Reads the catalogue of <paramref name="folder"/>; returns an error line instead when it is missing or damaged.</summary>
    public static (List<FontEntry> Fonts, string? Error) Load(string folder)
    {
        var listPath = System.IO.Path.Combine(folder, FileName);
        var fonts = new List<FontEntry>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(listPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return (fonts, $"{listPath}: expected a list of fonts");
            }
            int i = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                string where = $"{listPath}[{i++}]";
                string? name = Str(item, "name");
                string? file = Str(item, "file");
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file) || !IsPlainFileName(file))
                {
                    return (fonts, $"{where}: needs a \"name\" and a plain \"file\" name");
                }
                var path = System.IO.Path.Combine(folder, file);
                if (!File.Exists(path))
                {
                    return (fonts, $"{where}: font file '{file}' is missing");
                }
                var chars = Str(item, "chars");
                if (chars is not null && !IsPlainFileName(chars))
                {
                    return (fonts, $"{where}: \"chars\" must be a plain file name");
                }
                var text = chars is null ? "" : File.ReadAllText(System.IO.Path.Combine(folder, chars), Encoding.UTF8);
                fonts.Add(new FontEntry(name, path, Codepoints(text)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (fonts, $"fonts: cannot read {listPath}: {e.Message}");
        }
        return fonts.Count == 0 ? (fonts, $"{listPath}: lists no font") : (fonts, null);
    }

    /// <summary>The distinct characters of a text plus printable ASCII, in ascending order; line breaks dropped.</summary>
    public static int[] Codepoints(string text)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            set.Add(c);
        }
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                set.Add(rune.Value);
            }
        }
        return set.ToArray();
    }

    private static string? Str(JsonElement item, string key)
        => item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // The catalogue names files of its own folder only.
    private static bool IsPlainFileName(string name)
        => name == System.IO.Path.GetFileName(name) && name is not ("." or "..") && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;
}
