using System.Numerics;
using System.Text;

namespace Kiln.Rendering;

/// <summary>
/// Measures and lays out text from a font's metrics alone, so every host (headless or window)
/// gets the same lines and glyph positions. Lines break at "\n"; with wrapping also at spaces and
/// between CJK characters, and inside a word too long for the width. Laying out into a reused
/// <see cref="TextRun"/> allocates nothing once the run's lists have grown.
/// </summary>
public static partial class TextLayout
{
    private const char EllipsisChar = '\u2026';

    [ThreadStatic]
    private static TextRun? t_scratch;

    /// <summary>
    /// The size a text needs: its widest line and the height of its lines, wrapping at
    /// <paramref name="maxWidth"/> when the style wraps (auto-size: lay out, then size the box to this).
    /// </summary>
    public static Vector2 Measure(FontAsset font, string text, in TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        var run = t_scratch ??= new TextRun();
        var unaligned = style with { Horizontal = HorizontalAlign.Left, Vertical = VerticalAlign.Top, Ellipsis = false };
        Layout(font, text, new Rect(0, 0, style.Wrap ? maxWidth : float.PositiveInfinity, float.PositiveInfinity), unaligned, run);
        return run.Size;
    }

    /// <summary>Width of one line of text with no wrapping, in pixels.</summary>
    public static float MeasureWidth(FontAsset font, ReadOnlySpan<char> text, in TextStyle style)
        => SpanWidth(font, text, Scale(font, style), style.LetterSpacing);

    /// <summary>Lays <paramref name="text"/> out in <paramref name="box"/> (pixels) into <paramref name="into"/>.</summary>
    public static void Layout(FontAsset font, string text, Rect box, in TextStyle style, TextRun into)
    {
        text ??= "";
        into.Font = font;
        into.Source = text;
        into.Box = box;
        into.Style = style;
        into.Truncated = false;
        into.Version++;
        into.LineList.Clear();
        into.QuadList.Clear();
        if (style.Size <= 0f || float.IsNaN(style.Size))
        {
            into.Size = Vector2.Zero;
            return;
        }

        float k = Scale(font, style);
        float ascent = font.Ascender * k, descent = font.Descender * k;
        float advance = font.LineHeight * k * style.LineSpacing;
        float wrapWidth = style.Wrap && box.width > 0f ? box.width : float.PositiveInfinity;
        BreakLines(font, text, k, style.LetterSpacing, wrapWidth, into.LineList);

        var lines = into.LineList;
        bool fitsWidth = float.IsFinite(box.width) && box.width > 0f;
        if (float.IsFinite(box.height) && box.height > 0f && style.Ellipsis)
        {
            int fit = Math.Max(1, (int)MathF.Floor((box.height - ascent - descent) / advance + 1e-4f) + 1);
            if (lines.Count > fit)
            {
                lines.RemoveRange(fit, lines.Count - fit);
                var last = lines[fit - 1];
                lines[fit - 1] = last with { Ellipsis = true };
                into.Truncated = true;
            }
        }
        if (style.Ellipsis && fitsWidth)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.Ellipsis || SpanWidth(font, text.AsSpan(line.Start, line.Length), k, style.LetterSpacing) > box.width + Slack)
                {
                    lines[i] = Ellipsize(font, text, line, k, style.LetterSpacing, box.width);
                    into.Truncated = true;
                }
            }
        }

        float blockHeight = lines.Count == 0 ? 0f : ascent + descent + advance * (lines.Count - 1);
        float top = float.IsFinite(box.height) && box.height > 0f ? (box.height - blockHeight) * Factor((int)style.Vertical) : 0f;
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = SpanWidth(font, text.AsSpan(line.Start, line.Length), k, style.LetterSpacing);
            if (line.Ellipsis)
            {
                width += EllipsisWidth(font, k, style.LetterSpacing, line.Length > 0);
            }
            float x = fitsWidth ? (box.width - width) * Factor((int)style.Horizontal) : 0f;
            float baseline = top + ascent + advance * i;
            int first = into.QuadList.Count;
            EmitQuads(font, text.AsSpan(line.Start, line.Length), x, baseline, k, style.LetterSpacing, line.Ellipsis, into.QuadList);
            lines[i] = line with { X = x, Baseline = baseline, Width = width, FirstQuad = first, QuadCount = into.QuadList.Count - first };
            widest = Math.Max(widest, width);
        }
        into.Size = new Vector2(widest, blockHeight);
    }

    // Widths equal to a measured width must not wrap despite float rounding.
    private const float Slack = 0.01f;

    private static float Scale(FontAsset font, in TextStyle style) => style.Size / font.PixelSize;

    private static float Factor(int align) => align * 0.5f;

    private static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    // CJK text breaks between characters, but not before closing punctuation nor after opening.
    private static bool CanBreakBetween(int prev, int c)
        => (prev >= 0x2E80 || c >= 0x2E80)
            && c is not (0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF01 or 0xFF1F or 0xFF09 or 0x3011 or 0x300B or 0x300D or 0xFF05 or 0xFF5E or 0x2026 or 0x30FC)
            && prev is not (0xFF08 or 0x3010 or 0x300A or 0x300C);

    private static int Next(ReadOnlySpan<char> s, int i, out int length)
    {
        if (Rune.DecodeFromUtf16(s[i..], out var rune, out length) != System.Buffers.OperationStatus.Done)
        {
            length = Math.Max(1, length);
            return 0xFFFD;
        }
        return rune.Value;
    }

    private static float SpanWidth(FontAsset font, ReadOnlySpan<char> s, float k, float letterSpacing)
    {
        float pen = 0f;
        int prev = -1;
        for (int i = 0; i < s.Length;)
        {
            int c = Next(s, i, out int len);
            pen += Step(font, prev, c, k, letterSpacing);
            prev = c;
            i += len;
        }
        return pen;
    }

    private static float Step(FontAsset font, int prev, int c, float k, float letterSpacing)
    {
        float a = font.GlyphFor(c).Advance * k;
        if (prev >= 0)
        {
            a += font.Kerning(prev, c) * k + letterSpacing;
        }
        return a;
    }

    private static float EllipsisWidth(FontAsset font, float k, float letterSpacing, bool afterText)
    {
        float gap = afterText ? letterSpacing : 0f;
        return font.HasGlyph(EllipsisChar)
            ? font.GlyphFor(EllipsisChar).Advance * k + gap
            : 3f * font.GlyphFor('.').Advance * k + 2f * letterSpacing + gap;
    }
}
