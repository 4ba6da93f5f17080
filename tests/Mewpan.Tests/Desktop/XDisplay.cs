using System.Diagnostics;

namespace Mewpan.Tests.Desktop;

/// <summary>
/// An X display for window tests: the one in DISPLAY, or else a private Xvfb started for the
/// test run and stopped after it. <see cref="Name"/> is null only when no display can be had.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Name = current;
            return;
        }
        if (CannotBeHad() is string why)
        {
            Unavailable = why;
            return;
        }
        var binary = FindOnPath("Xvfb")!;
        // Xvfb picks a free display itself and writes its number to stdout once it accepts clients.
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        _xvfb = Process.Start(start)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        string? line = null;
        try
        {
            line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
        }
        if (int.TryParse(line, out var n))
        {
            Name = ":" + n;
        }
        else
        {
            Unavailable = $"Xvfb did not report a display (it said '{line}')";
            Dispose();
        }
    }

    /// <summary>Why no display can be had on this machine (no DISPLAY and no Xvfb), or null when one can.</summary>
    public static string? CannotBeHad()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("Xvfb") is not null
            ? null
            : "DISPLAY is not set and there is no Xvfb on PATH (apt-get install xvfb)";

    /// <summary>The display to open windows on; fails the calling test when Xvfb was there but did not start.</summary>
    public string Require() => Name ?? throw new Xunit.Sdk.XunitException("no display for the window test: " + Unavailable);

    /// <summary>The display to open windows on, e.g. ":99".</summary>
    public string? Name { get; }

    /// <summary>Why there is no display.</summary>
    public string? Unavailable { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }
        _xvfb?.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }
}
