namespace Kiln.Desktop;

/// <summary>Tells whether a window can be opened at all, before the native window library is touched.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        // Opening a window without an X display crashes inside the native library, so ask first.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "cannot open the game window: no display (DISPLAY is not set); run with --headless, or under xvfb-run";
        }
        if (LocalDisplayNumber(display) is string number && !File.Exists("/tmp/.X11-unix/X" + number))
        {
            return $"cannot open the game window: no X server answers on DISPLAY={Kiln.App.PrintableText.Escape(display)}; run with --headless, or under xvfb-run";
        }
        return null;
    }

    // ":N" and ":N.S" name a local server, whose socket is /tmp/.X11-unix/XN; other forms (a host, a
    // launchd path) are left for the window library to try.
    private static string? LocalDisplayNumber(string display)
    {
        if (display.Length < 2 || display[0] != ':')
        {
            return null;
        }
        string rest = display[1..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? number : null;
    }
}
