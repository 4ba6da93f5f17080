/*
 * Checks that a font catalogue is read from a folder's fonts.json, and that a faulty one gives a
 * single-line error. Each test writes its files into its own temporary folder, which Dispose
 * deletes.
 */
using Kiln.Rendering;

namespace Kiln.Tests.Gui;

public sealed class FontCatalogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kiln-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir, name), text);

    [Fact]
    public void Lists_each_font_with_ascii_and_the_distinct_characters_of_its_chars_file()
    {
        Write("a.otf", "x");
        // Holds repeats, line breaks, ASCII letters and a character outside the 16-bit range. Line
        // breaks must be dropped, and the surrogate pair must come out as the single code point
        // 0x1F63A.
        Write("chars.txt", "加载中\n載入中 AZ\r\n😺");
        Write("fonts.json", """[ { "name": "HEAVY", "file": "a.otf", "chars": "chars.txt" } ]""");

        var (fonts, error) = FontCatalog.Load(_dir);

        Assert.Null(error);
        var font = Assert.Single(fonts);
        Assert.Equal(("HEAVY", Path.Combine(_dir, "a.otf")), (font.Name, font.Path));
        // Printable ASCII, 0x20 to 0x7E, is included whatever the file says; the result is sorted
        // and free of duplicates.
        var expected = Enumerable.Range(0x20, 0x7F - 0x20).Concat("加载中載入".Select(c => (int)c)).Append(0x1F63A).Order();
        Assert.Equal(expected, font.Codepoints);
    }

    [Theory]
    [InlineData(null, "fonts.json")]
    [InlineData("{ \"name\": \"X\" }", "expected a list")]
    [InlineData("[ { \"name\": \"X\", \"file\": \"missing.otf\" } ]", "'missing.otf' is missing")]
    [InlineData("[ { \"name\": \"X\", \"file\": \"../a.otf\" } ]", "plain \"file\"")]
    [InlineData("[ { \"name\": \"X\", \"file\": \"a.otf\", \"chars\": \"/etc/passwd\" } ]", "plain file name")]
    [InlineData("[ { \"file\": \"a.otf\" } ]", "needs a \"name\"")]
    [InlineData("[ ", "cannot read")]
    [InlineData("[]", "lists no font")]
    public void A_missing_or_damaged_catalogue_is_one_error_line(string? json, string expected)
    {
        // The font file exists in all cases, so each one fails for its own reason; a null json
        // means that no catalogue is written.
        Write("a.otf", "x");
        if (json is not null)
        {
            Write("fonts.json", json);
        }
        var (_, error) = FontCatalog.Load(_dir);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }
}
