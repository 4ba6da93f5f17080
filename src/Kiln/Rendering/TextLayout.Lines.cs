/*
 * Turns text into lines and then into glyph quads, as steps that `Layout` runs in order.
 * `BreakLines` records each line as a start and length in UTF-16 units with its placement left at
 * zero, `Ellipsize` may shorten it, and `Layout` then works out its position and has `EmitQuads`
 * append its glyphs. Breaking and measuring go through `Step`, drawing through `Emit`: both add
 * the same kerning, letter spacing and advance, so a change to one needs the other, or glyphs
 * drift from the measured widths.
 */
namespace Kiln.Rendering;

public static partial class TextLayout
{
    // Greedy line breaking: a line ends at "\n", or before the character that would pass the
    // width, going back to the last break opportunity of the line when it has one.
    private static void BreakLines(FontAsset font, string text, float k, float letterSpacing, float wrapWidth, List<TextLine> lines)
    {
        var s = text.AsSpan();
        int i = 0;
        while (true)
        {
            int start = i, prev = -1;
            float pen = 0f;
            int breakEnd = -1, breakNext = -1;
            int end = -1, next = -1;
            bool prevSpace = false;
            while (i < s.Length)
            {
                int c = Next(s, i, out int len);
                if (c == '\n')
                {
                    end = i;
                    next = i + len;
                    break;
                }
                bool space = IsSpace(c);
                float step = Step(font, prev, c, k, letterSpacing);
                // Spaces never force a wrap; they may hang past the width. `i > start` keeps at
                // least one character on each line, so the loop advances even when a single glyph
                // is wider than the box.
                if (!space && i > start && pen + step > wrapWidth + Slack)
                {
                    // With glyphs and space 10 wide and a width of 40, "ab cd" overflows at 'd'
                    // (50): no break is allowed between 'c' and 'd', so the line ends at 2 and the
                    // next starts at 3. With no earlier opportunity, the word is cut at `i`.
                    if (prev >= 0 && !prevSpace && CanBreakBetween(prev, c))
                    {
                        (end, next) = (i, i);
                    }
                    else if (breakNext > start)
                    {
                        (end, next) = (breakEnd, breakNext);
                    }
                    else
                    {
                        (end, next) = (i, i);
                    }
                    break;
                }
                if (space)
                {
                    // In a run of spaces the end stays at the first one while the next start moves
                    // past the last, so "ab  cd" gives 2 and 4 and the gap belongs to neither
                    // line.
                    if (!prevSpace)
                    {
                        breakEnd = i;
                    }
                    breakNext = i + len;
                }
                else if (prev >= 0 && !prevSpace && CanBreakBetween(prev, c))
                {
                    breakEnd = i;
                    breakNext = i;
                }
                pen += step;
                prev = c;
                prevSpace = space;
                i += len;
            }
            // Reaching the end of the text still adds a line, so empty text, or text after a final
            // "\n", gives an empty one.
            bool last = end < 0;
            if (last)
            {
                end = s.Length;
                next = s.Length;
            }
            bool wrapped = !last && (next == end ? true : s[end] != '\n');
            int trimmed = end;
            if (wrapped)
            {
                while (trimmed > start && IsSpace(s[trimmed - 1]))
                {
                    trimmed--;
                }
            }
            lines.Add(new TextLine(start, trimmed - start, 0, 0, 0, 0, 0, false));
            if (last)
            {
                return;
            }
            i = next;
            if (wrapped)
            {
                while (i < s.Length && IsSpace(s[i]))
                {
                    i++;
                }
                if (i >= s.Length)
                {
                    return;
                }
            }
        }
    }

    // Drops characters from the end of the line until it and the ellipsis fit the width.
    private static TextLine Ellipsize(FontAsset font, string text, TextLine line, float k, float letterSpacing, float width)
    {
        // The whole span is measured again after each cut, so kerning stays exact. A length of
        // zero is accepted without a check: the ellipsis then stands alone, even if wider than the
        // box.
        int length = line.Length;
        while (length > 0)
        {
            var span = text.AsSpan(line.Start, length);
            float w = SpanWidth(font, span, k, letterSpacing) + EllipsisWidth(font, k, letterSpacing, true);
            if (w <= width + Slack)
            {
                break;
            }
            length--;
            // The cut fell inside a surrogate pair, so its first half goes too.
            if (length > 0 && char.IsLowSurrogate(text[line.Start + length]) && char.IsHighSurrogate(text[line.Start + length - 1]))
            {
                length--;
            }
        }
        while (length > 0 && IsSpace(text[line.Start + length - 1]))
        {
            length--;
        }
        return line with { Length = length, Ellipsis = true };
    }

    private static void EmitQuads(FontAsset font, ReadOnlySpan<char> s, float x, float baseline, float k, float letterSpacing, bool ellipsis, List<GlyphQuad> quads)
    {
        float pen = x;
        int prev = -1;
        for (int i = 0; i < s.Length;)
        {
            int c = Next(s, i, out int len);
            pen = Emit(font, prev, c, pen, baseline, k, letterSpacing, quads);
            prev = c;
            i += len;
        }
        if (ellipsis)
        {
            // The same choice as in `EllipsisWidth`, so the measured width matches the form drawn.
            if (font.HasGlyph(EllipsisChar))
            {
                Emit(font, prev, EllipsisChar, pen, baseline, k, letterSpacing, quads);
            }
            else
            {
                for (int d = 0; d < 3; d++)
                {
                    pen = Emit(font, prev, '.', pen, baseline, k, letterSpacing, quads);
                    prev = '.';
                }
            }
        }
    }

    private static float Emit(FontAsset font, int prev, int c, float pen, float baseline, float k, float letterSpacing, List<GlyphQuad> quads)
    {
        if (prev >= 0)
        {
            pen += font.Kerning(prev, c) * k + letterSpacing;
        }
        var g = font.GlyphFor(c);
        // A distance-field glyph keeps two atlas pixels of its margin: enough for the soft edge, fewer pixels to shade.
        float t = Math.Max(0f, font.DistanceRange - 2f);
        // A glyph no larger than its trimmed margins, such as a blank one, adds no quad but still
        // advances the pen, so a line can have fewer quads than characters. With a range of 6, `t`
        // is 4 and a 28 by 36 glyph draws 20 by 28 atlas pixels.
        if (g.Width > 2f * t && g.Height > 2f * t)
        {
            var a = g.Atlas;
            quads.Add(new GlyphQuad(new Rect(pen + (g.BearingX + t) * k, baseline - (g.BearingY - t) * k, (g.Width - 2f * t) * k, (g.Height - 2f * t) * k),
                new Rect(a.x + t, a.y + t, a.width - 2f * t, a.height - 2f * t), c));
        }
        return pen + g.Advance * k;
    }
}
