using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// Start-up, each side a fresh child process, alternating: (1) process start to the first
/// frame on screen, the game in its window against a plain raylib program that opens the same
/// window, loads the same font and draws the same boot screen (captured beforehand) once;
/// (2) a whole headless <c>--frames 1</c> run of the game against a program that does nothing.
/// The game's side waits for the line its window logs after the first frame is shown.
/// </summary>
public static class StartupBench
{
    private const int Rounds = 10;
    private const string PlainMarker = "plain: first frame shown";

    public static int Run(string[] args)
    {
        if (args.Length == 3 && args[1] == "--plain")
        {
            return Plain(args[2]);
        }
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var game = FindGame();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-start-").FullName;
        try
        {
            var screen = Path.Combine(root, "screen.txt");
            File.WriteAllLines(screen, CaptureBootScreen(root));
            var bench = typeof(StartupBench).Assembly.Location;
            var window = new List<double>();
            var plain = new List<double>();
            var headless = new List<double>();
            var empty = new List<double>();
            for (int r = -1; r < Rounds; r++)
            {
                // The first round warms the disk cache and is not counted. The window's side starts
                // as a player's later launch does (the same data folder, with the last run's compile profile).
                var data = Path.Combine(root, "data" + r);
                var w = Until(game, DesktopHost.FirstFrameLine, "--frames", "1", "--data-dir", Path.Combine(root, "window"), "--lang", "en");
                var p = Until(bench, PlainMarker, "startup", "--plain", screen);
                var h = Until(game, null, "--headless", "--frames", "1", "--data-dir", data + "h", "--lang", "en");
                var e = Until(bench, null, "--empty");
                if (r >= 0)
                {
                    window.Add(w);
                    plain.Add(p);
                    headless.Add(h);
                    empty.Add(e);
                }
            }
            double wm = BenchWorld.Median(window), pm = BenchWorld.Median(plain), hm = BenchWorld.Median(headless), em = BenchWorld.Median(empty);
            Console.WriteLine($"startup: median of {Rounds} alternating child processes");
            Console.WriteLine($"  plain raylib program, start to first frame shown  {pm,8:F1} ms");
            Console.WriteLine($"  the game in its window, start to first frame      {wm,8:F1} ms   x{wm / pm:F2}");
            Console.WriteLine($"  empty program, whole run                          {em,8:F1} ms");
            Console.WriteLine($"  the game headless --frames 1, whole run           {hm,8:F1} ms   x{hm / em:F2}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // The boot screen the game shows on its first frame, composed headless.
    private static string[] CaptureBootScreen(string root)
    {
        var engine = new Engine(new AppInfo { ProductName = "Mewpan", PersistentDataPath = Path.Combine(root, "capture"), Language = SystemLanguage.English });
        int w = Mewpan.MewpanGame.Definition.WindowWidth, h = Mewpan.MewpanGame.Definition.WindowHeight;
        Screen.SetSize(w, h);
        engine.Rendering.LoadFonts(FontCatalog.DefaultFolder);
        MewpanGame.LoadBootScene(engine);
        engine.Frame(1f / 60f);
        engine.Rendering.CullHiddenUi = false;
        var lines = PlainBootScreen.Capture(engine.Rendering.Compose(w, h));
        engine.Shutdown();
        return lines;
    }

    private static int Plain(string screenFile)
    {
        var lines = File.ReadAllLines(screenFile);
        var (fonts, _) = FontCatalog.Load(FontCatalog.DefaultFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Mewpan.MewpanGame.Definition.WindowWidth, Mewpan.MewpanGame.Definition.WindowHeight, "Mewpan");
        var screen = PlainBootScreen.FromLines(lines, fonts[0].Path, fonts[0].Codepoints.ToArray());
        Raylib.BeginDrawing();
        screen.Draw();
        Raylib.EndDrawing();
        Console.WriteLine(PlainMarker);
        Console.Out.Flush();
        screen.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // Milliseconds from starting the child to its marker line (or to its exit when there is none).
    private static double Until(string dll, string? marker, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        double? at = null;
        while (p.StandardOutput.ReadLine() is string line)
        {
            if (at is null && marker is not null && line.Contains(marker, StringComparison.Ordinal))
            {
                at = clock.Elapsed.TotalMilliseconds;
            }
        }
        p.WaitForExit();
        double end = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0 || (marker is not null && at is null))
        {
            throw new InvalidOperationException($"'{Path.GetFileName(dll)} {string.Join(' ', args)}' failed (exit {p.ExitCode}): {errors.Result}");
        }
        return at ?? end;
    }

    // The game as built beside the repository in this configuration.
    private static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
        {
            dir = dir.Parent;
        }
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var game = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Mewpan.slnx"), "src", "Mewpan", "bin", config, "net10.0", "Mewpan.dll");
        return File.Exists(game) ? game : throw new FileNotFoundException("build the game first: " + game);
    }
}
