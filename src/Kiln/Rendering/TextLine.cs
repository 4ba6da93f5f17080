namespace Kiln.Rendering;

/// <summary>
/// One laid-out line: the characters of the source it shows (<see cref="Start"/>,
/// <see cref="Length"/>), where its pen starts and its baseline (pixels from the box's top-left),
/// its width, its glyph quads and whether an ellipsis ends it.
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Baseline, float Width, int FirstQuad, int QuadCount, bool Ellipsis);
