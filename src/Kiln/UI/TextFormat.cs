using System.Numerics;
using Kiln.Core;

namespace Kiln.UI;

public enum AlignType
{
    Left, Center, Right,
}

public enum VertAlignType
{
    Top, Middle, Bottom,
}

/// <summary>How a text field sizes itself to its text.</summary>
public enum AutoSizeType
{
    /// <summary>Fixed size; wraps (unless single-line) and clips.</summary>
    None,

    /// <summary>As wide and tall as the text, on one line per line break.</summary>
    Both,

    /// <summary>Fixed width, wraps, as tall as the text.</summary>
    Height,

    /// <summary>Fixed size; the font shrinks until the text fits.</summary>
    Shrink,

    /// <summary>Fixed size; text that does not fit ends in "…".</summary>
    Ellipsis,
}

/// <summary>The look of a text: font, size, colour, alignment, spacing, outline and shadow.</summary>
public sealed record TextFormat
{
    /// <summary>A name in the font registry; empty for the default font.</summary>
    public string font { get; init; } = "";
    public float size { get; init; } = 32f;
    public Color color { get; init; } = Color.black;
    public AlignType align { get; init; } = AlignType.Left;
    public VertAlignType verticalAlign { get; init; } = VertAlignType.Top;

    /// <summary>Extra space between lines, in design units.</summary>
    public float lineSpacing { get; init; } = 3f;
    public float letterSpacing { get; init; }

    /// <summary>Outline width in design units (0: none).</summary>
    public float outline { get; init; }
    public Color outlineColor { get; init; } = Color.black;

    /// <summary>Shadow offset in design units (zero: none).</summary>
    public Vector2 shadowOffset { get; init; }
    public Color shadowColor { get; init; } = new(0, 0, 0, 0.35f);
}
