namespace Kiln.Rendering;

/// <summary>What a pass clears before it draws.</summary>
[Flags]
public enum ClearFlags
{
    /// <summary>Draw over what is there (overlay cameras, the final UI pass).</summary>
    None = 0,
    Color = 1,
    Depth = 2,
    ColorAndDepth = Color | Depth,
}
