using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;

namespace Mewpan.Bench;

/// <summary>
/// Loading a cat with its clothing from the package: the template, the cat model, coat and
/// material, the clothing model and mask, made and dressed. First in a fresh process state
/// (nothing parsed yet), then again with the package's loads cached; the peer is making the
/// same objects from the cached assets without any clothing.
/// </summary>
public static class CatLoadBench
{
    public static void Run()
    {
        var engine = new Engine(new AppInfo { ProductName = "MewpanBench", PersistentDataPath = Path.Combine(Path.GetTempPath(), "mewpan-bench-catload") });
        var p = ModelBenchWorld.Open(engine);
        long start = Stopwatch.GetTimestamp();
        var first = ModelBenchWorld.Cat(p, "2003", "3006", big: true);
        double firstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        KilnObject.Destroy(first.transform.root.gameObject);
        engine.Frame(1f / 60);
        // Another cat and clothing not loaded before: parsing without the first run's start-up work.
        start = Stopwatch.GetTimestamp();
        var second = ModelBenchWorld.Cat(p, "2005", "3008", big: false);
        double secondMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        KilnObject.Destroy(second.transform.root.gameObject);
        engine.Frame(1f / 60);

        var cached = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            start = Stopwatch.GetTimestamp();
            var c = ModelBenchWorld.Cat(p, "2003", "3006", big: true);
            cached.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            KilnObject.Destroy(c.transform.root.gameObject);
            start = Stopwatch.GetTimestamp();
            var u = ModelBenchWorld.Cat(p, "2003", "3000", big: true);
            bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            KilnObject.Destroy(u.transform.root.gameObject);
            engine.Frame(1f / 60);
        }
        double c1 = BenchWorld.Median(cached), b1 = BenchWorld.Median(bare);
        Console.WriteLine("cat-load: Cat_2003_Big wearing 3006 from the built package");
        Console.WriteLine($"  first (parse, JIT)          {firstMs,8:F2} ms");
        Console.WriteLine($"  another, not cached yet     {secondMs,8:F2} ms");
        Console.WriteLine($"  cached, median of 15        {c1,8:F2} ms");
        Console.WriteLine($"  cached, without clothing    {b1,8:F2} ms");
        Console.WriteLine($"  ratio clothed/unclothed     {c1 / b1,8:F2}");
        engine.Shutdown();
    }
}
