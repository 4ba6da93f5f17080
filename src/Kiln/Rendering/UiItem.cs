using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// One thing the UI of a pass draws, in the pass's pixels (origin top-left, y down), later items
/// over earlier ones. <see cref="Rect"/> is placed by <see cref="Transform"/> (identity: the rect
/// is already in pixels); a rotated image turns about its centre through it.
/// </summary>
public struct UiItem
{
    public UiItemKind Kind;

    /// <summary>The quad, or the box the text was laid out in (glyph quads are relative to its top-left).</summary>
    public Rect Rect;

    public Matrix3x2 Transform;

    /// <summary>Tint (a solid quad's colour; multiplies a texture's and a text's).</summary>
    public Color Color;

    /// <summary>The image; none for a solid quad.</summary>
    public TextureHandle Texture;

    /// <summary>The region of the texture shown, 0..1 from its top-left.</summary>
    public Rect Uv;

    /// <summary>Corner radius in pixels, at most half the shorter side (solid quads).</summary>
    public float CornerRadius;

    /// <summary>Only what lies inside is drawn (pass pixels, axis-aligned), when <see cref="Clipped"/>.</summary>
    public Rect Clip;

    public bool Clipped;

    /// <summary>Images: only this wedge of the rectangle shows (radial fills), when set.</summary>
    public UiSweep Sweep;

    /// <summary>Drawn in shades of grey (disabled controls).</summary>
    public bool Grayed;

    /// <summary>Text items: the laid-out run and its font's uploaded atlas.</summary>
    public TextRun? Text;

    public FontHandle Font;

    /// <summary>A solid, optionally rounded and turned rectangle.</summary>
    public static UiItem Fill(Rect rect, Color color, float cornerRadius = 0f, float rotationDegrees = 0f) => new()
    {
        Kind = UiItemKind.Quad,
        Rect = rect,
        Transform = Turn(rect, rotationDegrees),
        Color = color,
        Uv = new Rect(0, 0, 1, 1),
        CornerRadius = Math.Clamp(cornerRadius, 0f, Math.Min(rect.width, rect.height) / 2f),
    };

    /// <summary>A region of a texture stretched over a rectangle.</summary>
    public static UiItem Image(Rect rect, TextureHandle texture, Rect uv, Color tint, float rotationDegrees = 0f) => new()
    {
        Kind = UiItemKind.Quad,
        Rect = rect,
        Transform = Turn(rect, rotationDegrees),
        Color = tint,
        Texture = texture,
        Uv = uv,
    };

    /// <summary>A laid-out text at its box.</summary>
    public static UiItem Label(TextRun run, FontHandle font, Color color) => new()
    {
        Kind = UiItemKind.Text,
        Rect = run.Box,
        Transform = Matrix3x2.Identity,
        Color = color,
        Uv = new Rect(0, 0, 1, 1),
        Text = run,
        Font = font,
    };

    /// <summary>This item shown only inside <paramref name="clip"/> (intersected with any clip it has).</summary>
    public readonly UiItem ClippedTo(Rect clip)
    {
        var copy = this;
        copy.Clip = Clipped ? Rect.Intersect(Clip, clip) : clip;
        copy.Clipped = true;
        return copy;
    }

    private static Matrix3x2 Turn(Rect rect, float degrees)
        => degrees == 0f ? Matrix3x2.Identity : Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f), rect.center);
}
