using System.Numerics;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// A text of a text field laid out in design units by the render side's text layout: its size
/// (for auto size), the font size after shrinking, and where the caret goes. Rebuilt only when
/// the text, its format or the field's box change.
/// </summary>
public sealed class UiTextLayout
{
    private const float MinShrinkSize = 8f;

    internal readonly TextRun run = new();

    public float width => run.Size.X;

    public float height => run.Size.Y;

    /// <summary>The font size used: the format's, or smaller when shrunk to fit.</summary>
    public float fontSize { get; private set; }

    internal TextStyle style { get; private set; }

    internal FontAsset? font => run.Font;

    public float lineHeight => run.Font is null ? 0f : (run.Font.Ascender + run.Font.Descender) * fontSize / run.Font.PixelSize;

    public bool isEmpty => run.Source.Length == 0 || run.Lines.Length == 0;

    /// <summary>Where the caret before character <paramref name="index"/> sits (top of its line), in the field's units.</summary>
    public Vector2 CaretAt(int index)
    {
        var lines = run.Lines;
        if (run.Font is null || lines.Length == 0)
        {
            float x = style.Horizontal switch
            {
                HorizontalAlign.Center => run.Box.width / 2f,
                HorizontalAlign.Right => run.Box.width,
                _ => 0f,
            };
            return new Vector2(float.IsFinite(x) ? x : 0f, 0f);
        }
        var line = lines[^1];
        foreach (var l in lines)
        {
            if (index <= l.Start + l.Length)
            {
                line = l;
                break;
            }
        }
        int upTo = Math.Clamp(index - line.Start, 0, line.Length);
        float w = TextLayout.MeasureWidth(run.Font, run.Source.AsSpan(line.Start, upTo), style);
        float top = line.Baseline - run.Font.Ascender * fontSize / run.Font.PixelSize;
        return new Vector2(line.X + w, top);
    }

    /// <summary>Lays the text out in a box of the field's units (infinite sides grow with the text).</summary>
    internal void Build(FontAsset font, string text, TextFormat format, float boxWidth, float boxHeight, bool wrap, bool shrink, bool ellipsis)
    {
        float size = format.size;
        var style = Style(font, format, size, wrap, ellipsis);
        if (shrink && float.IsFinite(boxWidth) && float.IsFinite(boxHeight))
        {
            // Shrink until the text fits the box, a tenth at a time.
            while (size > MinShrinkSize)
            {
                var need = TextLayout.Measure(font, text, style, boxWidth);
                if (need.X <= boxWidth + 0.01f && need.Y <= boxHeight + 0.01f)
                {
                    break;
                }
                size = Math.Max(MinShrinkSize, size * 0.9f);
                style = Style(font, format, size, wrap, ellipsis);
            }
        }
        fontSize = size;
        this.style = style;
        TextLayout.Layout(font, text, new Rect(0, 0, boxWidth, boxHeight), style, run);
    }

    internal static TextStyle Style(FontAsset font, TextFormat format, float size, bool wrap, bool ellipsis)
    {
        float lineHeight = font.LineHeight * size / font.PixelSize;
        float factor = lineHeight > 0f ? 1f + format.lineSpacing / lineHeight * (size / Math.Max(1f, format.size)) : 1f;
        return new TextStyle(size, (HorizontalAlign)(int)format.align, (VerticalAlign)(int)format.verticalAlign, wrap, factor, format.letterSpacing, ellipsis);
    }
}
