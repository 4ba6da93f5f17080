/*
 * Compares a full offline start of two packages with plain reads of their version and manifest
 * files, over 25 rounds. Run writes both packages once, then each round builds a new engine, calls
 * StartPatch, pumps frames until its callback fires, shuts the engine down and times the direct
 * reads.
 */
using Kiln.App;

namespace Mewpan.Bench;

/// <summary>
/// A cold offline start of both packages (fresh engine and asset system each run), against the
/// floor of that work: reading the same version files and manifests directly.
/// </summary>
internal static class AssetsOfflineStartBench
{
    public static void Run()
    {
        var root = BenchWorld.TempRoot("offline");
        // Has to lie under "streaming" in the root, the folder NewEngine sets as
        // StreamingAssetsPath.
        var packages = Path.Combine(root, "streaming", "Android", "Mewpan");
        BenchWorld.WritePackage(Path.Combine(packages, "DefaultPackage"), "DefaultPackage", 300, 4096, "v1");
        BenchWorld.WritePackage(Path.Combine(packages, "ConfigPackage"), "ConfigPackage", 10, 20_000, "v1");
        Settings.Current = Settings.FromValues(new Dictionary<string, string> { ["MEWPAN_PLAY_MODE"] = "offline" });

        var starts = new List<double>();
        var reads = new List<double>();
        // Overwritten in each round, so the printed frame count is the last round's, while the
        // times are medians.
        int frames = 0;
        for (int run = 0; run < 25; run++)
        {
            var engine = BenchWorld.NewEngine(root);
            starts.Add(BenchWorld.Time(() =>
            {
                bool done = false;
                ResManager.Init.StartPatch(() => done = true);
                frames = BenchWorld.Pump(engine, () => done);
            }));
            engine.Shutdown();
            reads.Add(BenchWorld.Time(() =>
            {
                foreach (var p in new[] { "DefaultPackage", "ConfigPackage" })
                {
                    // The text is dropped, as only the cost of reading matters. The _v1 in the
                    // manifest name below follows the version given to WritePackage.
                    File.ReadAllText(Path.Combine(packages, p, p + ".version"));
                    File.ReadAllText(Path.Combine(packages, p, p + "_v1.json"));
                }
            }));
        }
        double start = BenchWorld.Median(starts), read = BenchWorld.Median(reads);
        Console.WriteLine($"offline start of both packages (310 assets): median {start:0.00} ms in {frames} frames");
        Console.WriteLine($"reading their version files and manifests directly: median {read:0.00} ms");
        Console.WriteLine($"ratio start / direct read: {start / read:0.0}");
        Directory.Delete(root, true);
    }
}
