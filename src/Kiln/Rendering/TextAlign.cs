namespace Kiln.Rendering;

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
