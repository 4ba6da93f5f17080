using System.Text;
using Kiln.Rendering;
using SkiaSharp;

namespace Mewpan.Content.UI;

/// <summary>
/// Every character a page, a translation file or a table shows must be in the game's font and in
/// its character list (assets/fonts/chars.txt, which cuts the font and fills its atlas); the first
/// character missing from either stops the build, naming it and the file it came from.
/// </summary>
internal static class FontCoverage
{
    /// <summary>
    /// The game's fonts folder: assets/fonts beside the content folder, else that of the
    /// repository the builder runs in (a copy of the content elsewhere still checks against the font).
    /// </summary>
    public static string FindFonts(string content)
    {
        var beside = Path.Combine(content, "..", "assets", "fonts");
        if (File.Exists(Path.Combine(beside, FontCatalog.FileName)))
        {
            return beside;
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var fonts = Path.Combine(dir.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")) && File.Exists(Path.Combine(fonts, FontCatalog.FileName)))
                {
                    return fonts;
                }
            }
        }
        return beside;
    }

    public static void Check(IEnumerable<(string Text, string File)> texts, string fontsFolder)
    {
        var (fonts, error) = FontCatalog.Load(fontsFolder);
        if (error is not null)
        {
            throw new ContentException(error);
        }
        var font = fonts[0];
        using var typeface = SKTypeface.FromFile(font.Path) ?? throw new ContentException($"{font.Path}: not a readable font");
        var listed = new HashSet<int>(font.Codepoints);
        var checkedChars = new HashSet<int>();
        foreach (var (text, file) in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || !checkedChars.Add(rune.Value))
                {
                    continue;
                }
                string name = $"'{rune}' (U+{rune.Value:X4})";
                if (typeface.GetGlyph(rune.Value) == 0)
                {
                    throw new ContentException($"{file}: the font {Path.GetFileName(font.Path)} has no glyph for {name}");
                }
                if (!listed.Contains(rune.Value))
                {
                    throw new ContentException($"{file}: {name} is not in {Path.Combine(fontsFolder, "chars.txt")} (add it and run tools/font/build-font.sh)");
                }
            }
        }
    }
}
