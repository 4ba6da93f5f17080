/*
 * Builds the font atlas from the committed fonts folder and checks the resulting file as a reader
 * would see it. Each test writes below a temporary folder of its own, which Dispose deletes. The
 * first test builds twice, loads the metrics file and samples atlas pixels; the second builds from
 * an altered copy of the fonts and expects a ContentException.
 */
using Kiln.Rendering;
using Mewpan.Content.Fonts;

namespace Mewpan.Content.Tests;

public class FontAtlasTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("mewpan-font-tests-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    // The committed fonts folder, found from the solution file above the test's folder.
    private static string Fonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return Path.Combine(dir.FullName, "assets", "fonts");
            }
        }
        throw new DirectoryNotFoundException("no Mewpan.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_atlas_holds_every_character_of_the_chars_file_as_a_distance_field_and_rebuilds_byte_for_byte()
    {
        var outDir = Path.Combine(_root, "out");
        // Build reports 2 into an empty folder and 0 when repeated over its own output, which is
        // how the test sees that the second run changed nothing.
        Assert.Equal(2, FontAtlasBuilder.Build(Fonts(), outDir));
        Assert.Equal(0, FontAtlasBuilder.Build(Fonts(), outDir));

        var font = FontFiles.Load(Path.Combine(outDir, "NotoSansCJKsc-Black-subset" + FontFiles.MetricsSuffix));
        var atlas = font.Atlas!;
        Assert.Equal(TextureFormat.Alpha8, atlas.format);
        // Runes keep a surrogate pair together as one character; whitespace and control characters
        // need no glyph.
        foreach (var rune in File.ReadAllText(Path.Combine(Fonts(), "chars.txt")).EnumerateRunes())
        {
            if (!System.Text.Rune.IsWhiteSpace(rune) && !System.Text.Rune.IsControl(rune))
            {
                Assert.True(font.TryGetGlyph(rune.Value, out var g) && g.Atlas.width > 0, $"no glyph for '{rune}'");
            }
        }
        // Inside the stem of "I" the field is above the outline's 0.5, the margin around it far below.
        Assert.True(font.TryGetGlyph('I', out var i));
        // Pixels lie row by row, one byte each, so (3, 2) in a 512-wide atlas is index 1027.
        byte At(float x, float y) => atlas.pixels[(int)y * atlas.width + (int)x];
        // As a fraction of 255, 160 is about 0.63 and the 40 below about 0.16, leaving room on
        // both sides of 0.5.
        Assert.True(At(i.Atlas.center.X, i.Atlas.center.Y) > 160, $"centre of I: {At(i.Atlas.center.X, i.Atlas.center.Y)}");
        Assert.True(At(i.Atlas.x + 1, i.Atlas.y + 1) < 40, $"corner of I: {At(i.Atlas.x + 1, i.Atlas.y + 1)}");
        Assert.InRange(font.Ascender + font.Descender, 0.9f * font.PixelSize, 2f * font.PixelSize);
        Assert.True(font.GlyphFor('M').Advance > font.GlyphFor('i').Advance);
    }

    [Fact]
    public void A_character_the_font_lacks_fails_the_build_naming_it()
    {
        var fonts = Path.Combine(_root, "fonts");
        Directory.CreateDirectory(fonts);
        // Working on a copy lets the test extend chars.txt without touching the committed one.
        foreach (var f in Directory.GetFiles(Fonts()))
        {
            File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)));
        }
        File.AppendAllText(Path.Combine(fonts, "chars.txt"), "龘");
        var e = Assert.Throws<ContentException>(() => FontAtlasBuilder.Build(fonts, Path.Combine(_root, "out")));
        Assert.Contains("'龘' (U+9F98)", e.Message);
    }
}
