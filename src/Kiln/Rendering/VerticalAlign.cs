namespace Kiln.Rendering;

/// <summary>Where the block of lines sits up and down its box.</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
