using System.Diagnostics;

namespace Mewpan.Tests.Desktop;

/// <summary>Runs the built game as a child process and collects what it said.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game with <paramref name="args"/>; DISPLAY is set to <paramref name="display"/> or removed when null.</summary>
    public static Result Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mewpan.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within a minute; it said: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
