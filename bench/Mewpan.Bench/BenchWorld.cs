using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Assets;

namespace Mewpan.Bench;

/// <summary>Shared set-up of the asset benchmarks: fixture packages and a fresh engine per run.</summary>
internal static class BenchWorld
{
    public static string TempRoot(string name)
    {
        var root = Path.Combine(Path.GetTempPath(), "mewpan-bench", name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        return root;
    }

    /// <summary>Writes a package of <paramref name="count"/> assets of <paramref name="size"/> bytes.</summary>
    public static void WritePackage(string folder, string package, int count, int size, string version)
    {
        var w = new PackageWriter(package);
        var rng = new Random(count);
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            rng.NextBytes(bytes);
            w.Add($"Assets/AssetBundleRes/Blob/{i}.bin", AssetTypes.Bytes, bytes, "blob" + i);
        }
        w.Write(folder, version, removeStale: true);
    }

    public static Engine NewEngine(string root) => new(new AppInfo
    {
        ProductName = "MewpanBench",
        PersistentDataPath = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N")),
        StreamingAssetsPath = Path.Combine(root, "streaming"),
    });

    /// <summary>Runs frames until done, letting background asset work land between frames; returns the frame count.</summary>
    public static int Pump(Engine engine, Func<bool> done)
    {
        int frames = 0;
        while (!done())
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(30));
            engine.Frame(1f / 60f);
            if (++frames > 100_000)
            {
                throw new TimeoutException("benchmark run did not finish");
            }
        }
        return frames;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    public static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }
}
