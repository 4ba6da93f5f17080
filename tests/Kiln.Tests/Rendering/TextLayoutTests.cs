/*
 * Checks line breaking, alignment, truncation and measuring in TextLayout against a made-up font
 * whose round metrics allow each expected number to be worked out by hand. Lay runs one layout
 * into a new TextRun, and LineTexts turns the resulting lines back into strings. Metrics scale
 * with style size over 10, so size 20 doubles them. Lines and quads are placed relative to the
 * box's corner, with y growing downwards.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class TextLayoutTests
{
    // Metrics at 10 px: every character 10 px wide (CJK too), ascender 8, descender 2, 12 px between baselines.
    private static FontAsset Font(bool withEllipsis = true)
    {
        var f = new FontAsset("Test", 10f, 8f, 2f, 12f);
        foreach (var c in "abcdefghijklmnopqrstuvwxyz.?AVW加载中。")
        {
            // After the character come the advance, left bearing, top above the baseline, width
            // and height. The atlas rectangle's x is the character code, which lets a test tell
            // from a quad which glyph was drawn.
            f.AddGlyph(new Glyph(c, 10f, 1f, 7f, 8f, 7f, new Rect(c, 0, 8, 7)));
        }
        // A space has an advance but no size.
        f.AddGlyph(new Glyph(' ', 10f, 0, 0, 0, 0, default));
        if (withEllipsis)
        {
            f.AddGlyph(new Glyph('\u2026', 10f, 1f, 2f, 8f, 2f, new Rect(0, 20, 8, 2)));
        }
        return f;
    }

    private static TextRun Lay(string text, Rect box, TextStyle style, FontAsset? font = null)
    {
        var run = new TextRun();
        TextLayout.Layout(font ?? Font(), text, box, style, run);
        return run;
    }

    /// <summary>
    /// Start and Length index into the run's source text. An ellipsis is not part of that text, so
    /// it is added here from the line's flag.
    /// </summary>
    private static string[] LineTexts(TextRun run)
        => run.Lines.ToArray().Select(l => run.Source.Substring(l.Start, l.Length) + (l.Ellipsis ? "…" : "")).ToArray();

    /// <summary>
    /// The box starts at (5, 5), yet a left-aligned line has X 0, as positions leave out the box's
    /// origin. Centred, X is (120 - 40) / 2 = 40 and the baseline (50 - 20) / 2 + 16 = 31, where 16
    /// is the ascender at size 20.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 16f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 40f, 31f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 80f, 46f)]
    public void Aligns_a_line_in_its_box(HorizontalAlign h, VerticalAlign v, float x, float baseline)
    {
        // Size 20: "ab" is 40 px wide, 16 + 4 px tall; the box is 120 x 50.
        var run = Lay("ab", new Rect(5, 5, 120, 50), new TextStyle(20f, h, v));
        var line = Assert.Single(run.Lines.ToArray());
        Assert.Equal((x, baseline, 40f), (line.X, line.Baseline, line.Width));
        Assert.Equal(new Vector2(40, 20), run.Size);
        // The first glyph: bearing 2 px right of the pen, its top 14 px above the baseline.
        Assert.Equal(new Rect(x + 2, baseline - 14, 16, 14), run.Quads[0].Screen);
        Assert.Equal(new Rect('a', 0, 8, 7), run.Quads[0].Atlas);
    }

    /// <summary>
    /// A line that fills the width exactly still fits, as "aa bb" does in 50 px. Spaces at a break
    /// belong to neither line, even when there are two. An ideographic full stop may not begin a
    /// line, so the character before it moves down with it. An empty line between two line breaks
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 50f, new[] { "aa bb", "cc" })]
    [InlineData("aa  bb", 30f, new[] { "aa", "bb" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("加载中加载中", 30f, new[] { "加载中", "加载中" })]
    [InlineData("加载中。加", 30f, new[] { "加载", "中。加" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    public void Wraps_at_spaces_between_cjk_characters_and_inside_long_words(string text, float width, string[] lines)
    {
        var run = Lay(text, new Rect(0, 0, width, 0), new TextStyle(10f, Wrap: true));
        Assert.Equal(lines, LineTexts(run));
        Assert.All(run.Lines.ToArray(), l => Assert.True(l.Width <= width, $"line of {l.Width} px in {width}"));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_end_lines()
    {
        var run = Lay("aaaa bbbb\ncc", new Rect(0, 0, 30, 0), new TextStyle(10f));
        Assert.Equal(new[] { "aaaa bbbb", "cc" }, LineTexts(run));
        // Nine characters make 90 px, wider than the box; the height is 10 for the first line plus
        // 12 for the second.
        Assert.Equal(new Vector2(90, 22), run.Size);
    }

    /// <summary>
    /// Both cases fill the 60 px: five letters and a 10 px ellipsis, or three letters and three
    /// full stops of 10 px each when the font has no ellipsis glyph.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "abcde…" })]
    [InlineData(false, new[] { "abc..." })]
    public void An_overlong_line_ends_in_an_ellipsis_that_fits(bool fontHasEllipsis, string[] lines)
    {
        var run = Lay("abcdefghij", new Rect(0, 0, 60, 20), new TextStyle(10f, Ellipsis: true), Font(fontHasEllipsis));
        // LineTexts writes "…" for either form, so it is spelled out as three full stops when the
        // font lacks the glyph.
        Assert.Equal(lines, LineTexts(run).Select(l => fontHasEllipsis ? l : l.Replace("…", "...")).ToArray());
        Assert.True(run.Truncated);
        Assert.True(run.Size.X <= 60);
    }

    [Fact]
    public void Lines_past_the_box_height_are_dropped_and_the_last_kept_line_ends_in_an_ellipsis()
    {
        // Two lines take 10 + 12 = 22 px; three would take 34.
        var run = Lay("aaa bbb ccc", new Rect(0, 0, 30, 25), new TextStyle(10f, Wrap: true, Ellipsis: true));
        // "bbb" already fills 30 px, so one letter gives way to the ellipsis although the word
        // itself had fitted.
        Assert.Equal(new[] { "aaa", "bb…" }, LineTexts(run));
        Assert.True(run.Truncated);

        var fits = Lay("aaa bbb", new Rect(0, 0, 30, 25), new TextStyle(10f, Wrap: true, Ellipsis: true));
        Assert.Equal(new[] { "aaa", "bbb" }, LineTexts(fits));
        Assert.False(fits.Truncated);
    }

    [Fact]
    public void Measuring_gives_the_size_a_box_needs_to_show_the_text_unchanged()
    {
        var font = Font();
        // Size 17 and the fractional spacings give widths that are not whole numbers. The text
        // must still break the same way when the box is exactly as wide as the measured result,
        // with no line pushed over by rounding.
        var style = new TextStyle(17f, HorizontalAlign.Center, VerticalAlign.Middle, Wrap: true, LineSpacing: 1.5f, LetterSpacing: 1.3f, Ellipsis: true);
        const string text = "the quick brown fox jumps";
        var size = TextLayout.Measure(font, text, style, maxWidth: 200f);
        var run = Lay(text, new Rect(0, 0, size.X, size.Y), style, font);
        Assert.False(run.Truncated);
        Assert.Equal(size, run.Size);
        Assert.True(run.Lines.Length > 1);
        // Ascender and descender of the first line, then 1.5 line heights per further line, at 1.7 times the metrics.
        Assert.Equal((8f + 2f) * 1.7f + 12f * 1.7f * 1.5f * (run.Lines.Length - 1), size.Y, 3);
        // Letter spacing goes between characters: "ab" at 10 px with 3 px spacing is 23 px wide.
        Assert.Equal(23f, TextLayout.MeasureWidth(font, "ab", new TextStyle(10f, LetterSpacing: 3f)));
    }

    [Fact]
    public void Kerning_moves_the_next_glyph()
    {
        var font = Font();
        font.AddKerning('A', 'V', -2f);
        var run = Lay("AVA", new Rect(0, 0, 0, 0), new TextStyle(20f), font);
        // At size 20 the pen moves 20 px per glyph and the pair's kerning doubles to -4. The pens
        // are therefore at 0, 16 and 36, each quad starting 2 px further right. Only A followed by
        // V is kerned, not V followed by A.
        Assert.Equal(new[] { 2f, 18f, 38f }, run.Quads.ToArray().Select(q => q.Screen.x).ToArray());
        Assert.Equal(56f, run.Size.X);
    }

    [Fact]
    public void A_missing_character_draws_the_fallback_and_is_reported_once()
    {
        var log = new List<string>();
        Action<string, string, LogType> listen = (t, _, _) => log.Add(t);
        Application.logMessageReceived += listen;
        // Both layouts below share this font, so three missing stars in two runs must still give a
        // single report.
        var font = Font();
        TextRun run;
        try
        {
            run = Lay("a★b★", new Rect(0, 0, 0, 0), new TextStyle(10f), font);
            Lay("★", new Rect(0, 0, 0, 0), new TextStyle(10f), font);
        }
        finally
        {
            // Detached even when a layout throws, so the handler does not stay on the event for
            // later tests.
            Application.logMessageReceived -= listen;
        }

        // A quad keeps the codepoint that was asked for; only its atlas rectangle comes from the
        // "?" glyph.
        Assert.Equal(new[] { 'a', '★', 'b', '★' }, run.Quads.ToArray().Select(q => (char)q.Codepoint).ToArray());
        Assert.Equal(new Rect('?', 0, 8, 7), run.Quads[1].Atlas);
        Assert.Single(log, l => l.Contains("U+2605"));
    }

    [Fact]
    public void Empty_text_is_one_empty_line_and_a_zero_size_lays_out_nothing()
    {
        var empty = Lay("", new Rect(0, 0, 100, 100), new TextStyle(10f));
        // An empty line still has the height of ascender plus descender, 8 + 2.
        Assert.Equal(new Vector2(0, 10), empty.Size);
        Assert.Equal(0, empty.Quads.Length);
        Assert.Equal(0, Lay("abc", new Rect(0, 0, 100, 100), new TextStyle(0f)).Lines.Length);
    }
}
