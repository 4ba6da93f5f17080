namespace Kiln.Rendering;

/// <summary>One glyph of a laid-out text: where it is drawn (pixels from the box's top-left) and its atlas rectangle (atlas pixels).</summary>
public readonly record struct GlyphQuad(Rect Screen, Rect Atlas, int Codepoint);
