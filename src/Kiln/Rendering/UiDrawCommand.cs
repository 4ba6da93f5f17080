using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// One thing the UI layer draws, in window pixels (origin top-left, y down). Commands are drawn
/// in list order, later ones over earlier ones.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Rect Bounds { get; init; }

    public Color Color { get; init; }

    /// <summary>Corner radius in pixels, at most half the shorter side.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Turn of a rectangle about its centre, in degrees clockwise on screen.</summary>
    public float Rotation { get; init; }

    public string Text { get; init; }

    /// <summary>Registered font name; empty for the default font.</summary>
    public string Font { get; init; }

    /// <summary>Glyph height in pixels.</summary>
    public float FontSize { get; init; }

    public TextAlign Align { get; init; }

    public static UiDrawCommand Fill(Rect bounds, Color color, float cornerRadius = 0f, float rotation = 0f) => new()
    {
        Kind = UiDrawKind.Rect,
        Bounds = bounds,
        Color = color,
        Rotation = rotation,
        CornerRadius = Math.Clamp(cornerRadius, 0f, Math.Min(bounds.width, bounds.height) / 2f),
        Text = "",
        Font = "",
    };

    public static UiDrawCommand Label(Rect bounds, string text, string font, float fontSize, Color color, TextAlign align) => new()
    {
        Kind = UiDrawKind.Text,
        Bounds = bounds,
        Color = color,
        Text = text,
        Font = font,
        FontSize = fontSize,
        Align = align,
    };
}
