using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using Kiln.Scenes;

namespace Mewpan.Bench;

/// <summary>
/// The game's own steady frames, headless, in the scenes a player sits in: the first level on a
/// first launch and the menu on a later one. The whole game runs (boot, packages, the pages it
/// keeps alive) and a probe counts the bytes allocated over <see cref="Frames"/> frames once the
/// scene has settled; an empty scene's frames are the peer (they allocate nothing). Each run is a
/// child process of this program (<c>game-frame --probe SCENE DATA_DIR</c>), as the game's
/// class-wide state lives for one run.
/// </summary>
public static class GameFrameBench
{
    private const int Settle = 300;
    private const int Frames = 600;

    private sealed class AllocationProbe : Behaviour
    {
        public string scene = "";
        public int seen;
        public long start;
        public double? bytesPerFrame;

        protected override void Update()
        {
            if (SceneManager.GetActiveScene().name != scene)
            {
                return;
            }
            seen++;
            if (seen == Settle)
            {
                start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (seen == Settle + Frames)
            {
                bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
                Application.Quit();
            }
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length == 4 && args[1] == "--probe")
        {
            Console.WriteLine(FormattableString.Invariant($"bytes {Measure(args[2], args[3])}"));
            return 0;
        }
        BootToMenuBench.CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-frame-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            double level = Child("OutPutScene", data);
            double menu = Child("Main", data);
            double empty = Child("Empty", Path.Combine(root, "empty"));
            Console.WriteLine($"game-frame: bytes allocated per steady headless frame, {Frames} frames after {Settle} to settle");
            Console.WriteLine($"  empty scene (peer)        {empty,8:F1}");
            Console.WriteLine($"  first level (first run)   {level,8:F1}");
            Console.WriteLine($"  menu (later run)          {menu,8:F1}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static double Child(string scene, string dataDir)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(GameFrameBench).Assembly.Location, "game-frame", "--probe", scene, dataDir })
        {
            start.ArgumentList.Add(a);
        }
        using var p = System.Diagnostics.Process.Start(start)!;
        string? result = null;
        while (p.StandardOutput.ReadLine() is string line)
        {
            if (line.StartsWith("bytes ", StringComparison.Ordinal))
            {
                result = line[6..];
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result is null)
        {
            throw new InvalidOperationException($"the '{scene}' run failed (exit {p.ExitCode})");
        }
        return double.Parse(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double Measure(string scene, string dataDir)
    {
        AllocationProbe? probe = null;
        var game = MewpanGame.Definition;
        var boot = scene == "Empty"
            ? (Action<Engine, HostOptions>)((engine, _) => engine.Scenes.LoadNow("Empty", "", _ => { }))
            : game.Boot;
        var probed = game with
        {
            Boot = (engine, options) =>
            {
                boot(engine, options);
                var go = new GameObject("AllocationProbe");
                KilnObject.DontDestroyOnLoad(go);
                probe = go.AddComponent<AllocationProbe>();
                probe.scene = scene;
            },
        };
        var flags = new List<string> { "--headless", "--data-dir", dataDir, "--frames", "5000" };
        int exit = CommandLine.Launch(flags, probed, () => throw new InvalidOperationException("headless only"), TextWriter.Null, TextWriter.Null);
        if (exit != 0 || probe?.bytesPerFrame is not double bytes)
        {
            throw new InvalidOperationException($"the game never settled in '{scene}' (exit {exit})");
        }
        return bytes;
    }
}
