namespace Kiln.Rendering;

/// <summary>Where each line sits across its box.</summary>
public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
