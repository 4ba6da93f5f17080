namespace Kiln.Rendering;

/// <summary>
/// One character of a font, in pixels at the font's <see cref="FontAsset.PixelSize"/>: how far the
/// pen moves, where the glyph's quad sits from the pen on the baseline (x right, y up to the quad's
/// top) and its rectangle in the atlas (pixels, origin top-left). A blank glyph has a zero rectangle.
/// </summary>
public readonly record struct Glyph(int Codepoint, float Advance, float BearingX, float BearingY, float Width, float Height, Rect Atlas);
