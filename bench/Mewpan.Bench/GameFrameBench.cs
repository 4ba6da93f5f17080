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
/// scene has settled; an empty scene's frames are the peer (they allocate nothing).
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

    public static int Run()
    {
        BootToMenuBench.CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-frame-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            double level = Measure("OutPutScene", data);
            double menu = Measure("Main", data);
            double empty = Measure("Empty", Path.Combine(root, "empty"));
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
        int exit = CommandLine.Launch(flags, probed, () => throw new InvalidOperationException("headless only"), TextWriter.Null, Console.Error);
        if (exit != 0 || probe?.bytesPerFrame is not double bytes)
        {
            throw new InvalidOperationException($"the game never settled in '{scene}' (exit {exit})");
        }
        return bytes;
    }
}
