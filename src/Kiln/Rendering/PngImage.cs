namespace Kiln.Rendering;

/// <summary>A decoded image: width × height pixels of four bytes (RGBA, not premultiplied), rows top to bottom.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);
