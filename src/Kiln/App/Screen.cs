using System.Numerics;

namespace Kiln.App;

/// <summary>
/// Size of the drawing surface in pixels, and the UI design space: <see cref="DesignWidth"/> units
/// wide, as tall as the window's shape makes it, origin top-left.
/// </summary>
public static class Screen
{
    /// <summary>Width of the UI design space in units (the game's definition sets it at start-up).</summary>
    public static float DesignWidth { get; set; } = 1080f;

    public static int width { get; internal set; } = 540;

    public static int height { get; internal set; } = 960;

    public static bool fullScreen { get; internal set; }

    /// <summary>Pixels per design unit.</summary>
    public static float DesignScale => width / DesignWidth;

    public static float DesignHeight => height / DesignScale;

    /// <summary>Design units (top-left origin) to screen pixels (bottom-left origin).</summary>
    public static Vector2 DesignToScreen(Vector2 design) => new(design.X * DesignScale, height - design.Y * DesignScale);

    /// <summary>Screen pixels (bottom-left origin) to design units (top-left origin).</summary>
    public static Vector2 ScreenToDesign(Vector2 screen) => new(screen.X / DesignScale, (height - screen.Y) / DesignScale);

    /// <summary>Hosts report the surface size here.</summary>
    public static void SetSize(int w, int h, bool full = false)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fullScreen = full;
    }
}
