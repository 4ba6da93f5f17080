/*
 * Checks NameRules.Check with typed names and the cleaned name or error key each should give,
 * first with the text rules alone and then with a predicate that stands for the font's letters. A
 * result holds either a name or an error, and Ok follows the name.
 */
namespace Mewpan.Tests.Collection;

public sealed class NameRulesTests
{
    /// <summary>
    /// Twelve letters pass and thirteen are too long. Emptiness is judged after cleaning, so "Cat-"
    /// loses its prefix and is refused as empty. An e followed by a combining accent is stored as
    /// the single letter é.
    /// </summary>
    [Theory]
    [InlineData("Mochi", "Mochi", null)]
    [InlineData("  Big   Mochi  ", "Big Mochi", null)]
    [InlineData("Cat-Mochi", "Mochi", null)]
    [InlineData("Cat-Cat-Mochi", "Mochi", null)]
    [InlineData("Mo\u200Fchi\u202E", "Mochi", null)]
    [InlineData("Mo\u0007chi\r\n", "Mochi", null)]
    [InlineData("José", "José", null)]
    [InlineData("Jose\u0301", "José", null)]
    [InlineData("小猫咪", "小猫咪", null)]
    [InlineData("ABCDEFGHIJKL", "ABCDEFGHIJKL", null)]
    [InlineData("ABCDEFGHIJKLM", null, "name_err_long")]
    [InlineData("", null, "name_err_empty")]
    [InlineData("    ", null, "name_err_empty")]
    [InlineData("\u200F\u200E", null, "name_err_empty")]
    [InlineData("Cat-", null, "name_err_empty")]
    [InlineData("Mochi 😺", null, "name_err_chars")]
    [InlineData("<b>Mochi</b>", null, "name_err_chars")]
    public void Names_are_cleaned_or_refused_with_the_reason(string typed, string? stored, string? error)
    {
        var r = NameRules.Check(typed);
        Assert.Equal(stored, r.Name);
        Assert.Equal(error, r.ErrorTid);
        Assert.Equal(stored is not null, r.Ok);
    }

    // A font of Latin letters and two of the three characters of "小猫咪".
    [Theory]
    [InlineData("Mochi", "Mochi", null)]
    [InlineData("José Chef", "José Chef", null)]
    [InlineData("小猫", "小猫", null)]
    [InlineData("小猫咪", null, "name_err_glyph")]
    [InlineData("Mochi 😺", null, "name_err_chars")]
    public void Letters_the_font_cannot_draw_are_refused(string typed, string? stored, string? error)
    {
        // The é is 0xE9, below 0x250, so it passes, while 咪 fails the predicate and gives the
        // glyph error. The emoji fails it too but still reports name_err_chars, so the character
        // rule takes precedence.
        var r = NameRules.Check(typed, rune => rune.Value < 0x250 || rune.Value is '小' or '猫');
        Assert.Equal((stored, error), (r.Name, r.ErrorTid));
    }
}
