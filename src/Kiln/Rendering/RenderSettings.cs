using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>Scene-wide lighting: the ambient colour and the floor height blob shadows lie on.</summary>
public static class RenderSettings
{
    /// <summary>The ambient light of every frame; null keeps the render model's default.</summary>
    public static Color? ambientLight { get; set; }

    /// <summary>World height of the floor blob shadows are drawn on.</summary>
    public static float shadowFloorY { get; set; }
}
