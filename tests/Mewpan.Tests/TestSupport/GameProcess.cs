using System.Diagnostics;

namespace Mewpan.Tests.TestSupport;

/// <summary>Runs the built game (beside its packages) as a child process and collects what it said.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}; stderr: {Stderr}; stdout tail: {Tail(Stdout)}";

        private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>; DISPLAY is set to <paramref name="display"/> or
    /// removed when null. The game sees its own settings only, none from the test's environment.
    /// </summary>
    public static Result Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>As <see cref="Run(string?, string[])"/>, with further environment variables for the game.</summary>
    public static Result Run(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameBuild.MewpanDll());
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
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MEWPAN_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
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
