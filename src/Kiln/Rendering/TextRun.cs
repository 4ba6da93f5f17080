using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiln.Rendering;

/// <summary>
/// A text laid out by <see cref="TextLayout"/>: its lines and glyph quads (pixels from the box's
/// top-left) and the size the text takes. Owned by the element that shows the text and refilled
/// only when the text, font, size, box or style change; the lists keep their capacity.
/// </summary>
public sealed class TextRun
{
    internal readonly List<TextLine> LineList = new();
    internal readonly List<GlyphQuad> QuadList = new();

    public FontAsset? Font { get; internal set; }

    public string Source { get; internal set; } = "";

    /// <summary>The box the text was laid out in (pixels of the pass).</summary>
    public Rect Box { get; internal set; }

    public TextStyle Style { get; internal set; }

    /// <summary>Width of the widest line and height of the block of lines, in pixels.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>True when lines were dropped or cut to fit the box (an ellipsis shows where).</summary>
    public bool Truncated { get; internal set; }

    /// <summary>Rises by one every time the run is laid out again.</summary>
    public int Version { get; internal set; }

    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(LineList);

    public ReadOnlySpan<GlyphQuad> Quads => CollectionsMarshal.AsSpan(QuadList);

    /// <summary>True when laying out these inputs again would give this same run, wherever the box now sits.</summary>
    public bool Matches(FontAsset font, string text, Rect box, in TextStyle style)
        => ReferenceEquals(Font, font) && string.Equals(Source, text, StringComparison.Ordinal)
            && Box.width == box.width && Box.height == box.height && Style == style;

    /// <summary>Moves the laid-out text to a box of the same size (quads are relative to the box, so nothing is redone).</summary>
    public void MoveTo(Rect box) => Box = box;
}
