using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using Kiln.Scenes;

namespace Mewpan.Bench;

/// <summary>
/// Headless time from process start to the first frame of the menu scene on a later launch (a
/// data folder that already holds a save), against process start to the first frame of an empty
/// scene. Both are child processes of this program in a hidden mode,
/// <c>boot-menu --probe main|empty|level DATA_DIR</c>: the headless host runs the game (or, for
/// "empty", a boot that builds one empty scene), and a probe object prints a marker line in the
/// first frame the wanted scene is active. The parent times Process.Start to that line, so both
/// sides pay the same runtime start, host start and settings load. The child reads the packages
/// beside this program; they are copied there from the game's build of the same configuration.
/// </summary>
public static class BootToMenuBench
{
    private const string Marker = "first-frame";
    private const int Rounds = 12;

    private const string LongestPrefix = "longest-frame ";

    // Frames watched after the first one of the wanted scene: two seconds of play at 60 frames a second.
    private const int WatchedFrames = 120;

    private sealed class FirstFrameProbe : Behaviour
    {
        public string scene = "";
        public bool watch;
        private int _seen = -1;
        private long _last;
        private double _longest;

        protected override void Update()
        {
            if (_seen < 0)
            {
                if (SceneManager.GetActiveScene().name != scene)
                {
                    return;
                }
                Console.Out.WriteLine(Marker);
                Console.Out.Flush();
                _seen = 0;
                _last = Stopwatch.GetTimestamp();
                if (!watch)
                {
                    Application.Quit();
                    enabled = false;
                }
                return;
            }
            // Whole frames (this Update to the next), so loading moved to later frames shows here.
            long now = Stopwatch.GetTimestamp();
            _longest = Math.Max(_longest, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            if (++_seen == WatchedFrames)
            {
                Console.Out.WriteLine(FormattableString.Invariant($"{LongestPrefix}{_longest:F1}"));
                Console.Out.Flush();
                Application.Quit();
                enabled = false;
            }
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length == 4 && args[1] == "--probe")
        {
            return Probe(args[2], args[3]);
        }
        CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-boot-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Time("level", data);
            var menu = new List<double>();
            var empty = new List<double>();
            var longest = new List<double>();
            Time("main", data);
            Time("empty", Path.Combine(root, "empty"));
            for (int r = 0; r < Rounds; r++)
            {
                var (at, frame) = Run("main", data);
                menu.Add(at);
                longest.Add(frame!.Value);
                empty.Add(Time("empty", Path.Combine(root, "empty")));
            }
            double m = BenchWorld.Median(menu), e = BenchWorld.Median(empty);
            Console.WriteLine($"boot-menu: process start to first frame, headless, median of {Rounds} alternating runs");
            Console.WriteLine($"  empty scene            {e,8:F1} ms");
            Console.WriteLine($"  menu (later launch)    {m,8:F1} ms");
            Console.WriteLine($"  ratio menu/empty       {m / e,8:F2}");
            Console.WriteLine($"  longest of the {WatchedFrames} frames after the menu's first: median {BenchWorld.Median(longest):F1} ms, worst {longest.Max():F1} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int Probe(string which, string dataDir)
    {
        var game = MewpanGame.Definition;
        string scene = which switch { "main" => "Main", "level" => "OutPutScene", _ => "Empty" };
        var boot = which == "empty"
            ? (Action<Engine, HostOptions>)((engine, _) => engine.Scenes.LoadNow("Empty", "", _ => { }))
            : game.Boot;
        var probed = game with
        {
            // An empty scene has next to nothing to compile: its side runs without the profile's background threads.
            JitProfileFileName = which == "empty" ? null : game.JitProfileFileName,
            // Nor does it read the game's boot scene ahead.
            Prepare = which == "empty" ? null : game.Prepare,
            Boot = (engine, options) =>
            {
                boot(engine, options);
                var go = new GameObject("FirstFrameProbe");
                KilnObject.DontDestroyOnLoad(go);
                var probe = go.AddComponent<FirstFrameProbe>();
                probe.scene = scene;
                probe.watch = which == "main" && Environment.GetEnvironmentVariable("NOWATCH") is null;
            },
        };
        var flags = new List<string> { "--headless", "--data-dir", dataDir, "--frames", which == "empty" ? "1" : "600" };
        return CommandLine.Launch(flags, probed, () => throw new InvalidOperationException("the probe runs headless only"), TextWriter.Null, Console.Error);
    }

    /// <summary>Runs one probe child and returns milliseconds from its start to its marker line.</summary>
    private static double Time(string which, string dataDir) => Run(which, dataDir).At;

    // Milliseconds to the marker line, and the longest frame after it when the probe watched for one.
    private static (double At, double? Longest) Run(string which, string dataDir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(BootToMenuBench).Assembly.Location, "boot-menu", "--probe", which, dataDir })
        {
            start.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        double? at = null, longest = null;
        while (p.StandardOutput.ReadLine() is string line)
        {
            if (at is null && line == Marker)
            {
                at = clock.Elapsed.TotalMilliseconds;
            }
            else if (line.StartsWith(LongestPrefix, StringComparison.Ordinal))
            {
                longest = double.Parse(line.AsSpan(LongestPrefix.Length), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        p.WaitForExit();
        if (at is null || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"probe '{which}' never reached its first frame (exit {p.ExitCode}): {errors.Result}");
        }
        return (at.Value, longest);
    }

    // The host reads the packages beside the running program.
    internal static void CopyPackages()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
        {
            dir = dir.Parent;
        }
        if (dir is null)
        {
            throw new DirectoryNotFoundException("Mewpan.slnx not found above " + here);
        }
        var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(here)).Parent!.Name;
        var from = Path.Combine(dir.FullName, "src", "Mewpan", "bin", config, "net10.0", "StreamingAssets");
        var to = Path.Combine(here, "StreamingAssets");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

}
