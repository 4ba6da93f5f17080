namespace Kiln.Rendering;

/// <summary>
/// How a text is laid out: glyph size in pixels (the em height), alignment in its box, wrapping
/// at the box's width, line spacing (a factor of the font's line height), letter spacing (extra
/// pixels between characters) and an ellipsis ("…") ending the last line that fits when the text
/// does not fit the box.
/// </summary>
public record struct TextStyle(
    float Size,
    HorizontalAlign Horizontal = HorizontalAlign.Left,
    VerticalAlign Vertical = VerticalAlign.Top,
    bool Wrap = false,
    float LineSpacing = 1f,
    float LetterSpacing = 0f,
    bool Ellipsis = false)
{
    /// <summary>The style of a nine-way alignment.</summary>
    public static TextStyle Aligned(float size, TextAlign align) => new(size, (HorizontalAlign)((int)align % 3), (VerticalAlign)((int)align / 3));
}
