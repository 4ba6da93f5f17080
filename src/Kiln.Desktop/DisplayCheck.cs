namespace Kiln.Desktop;

/// <summary>Tells whether a window can be opened at all, before the native window library is touched.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        // Opening a window without an X display crashes inside the native library, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "cannot open the game window: no display (DISPLAY is not set); run with --headless, or under xvfb-run";
        }
        return null;
    }
}
