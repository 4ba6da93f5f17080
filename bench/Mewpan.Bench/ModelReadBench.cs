using System.Diagnostics;
using Kiln.Assets;
using Kiln.Rendering;
using Kiln.Rendering.Models;

namespace Mewpan.Bench;

/// <summary>
/// Where the first load of a model goes: reading the cat model file the first time in the
/// process (with the reader's start-up), then another file, then the same file again; decoding
/// its coat image; the peer is copying the file's bytes.
/// </summary>
public static class ModelReadBench
{
    public static void Run()
    {
        var folder = ModelBenchWorld.PackageFolder();
        var files = Directory.GetFiles(folder);
        byte[] Bytes(string stem) => File.ReadAllBytes(files.First(f => Path.GetFileName(f).Contains(stem, StringComparison.Ordinal)));
        var cat = Bytes("models-actor-catbig-catbig_");
        var cloth = Bytes("models-actor-catbig-clothes-cloth-3006_");
        var coat = Bytes("coat-2003_");
        long t0 = Stopwatch.GetTimestamp();
        GlbReader.Read(cat, "CatBig.glb");
        double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        GlbReader.Read(cloth, "Cloth_3006.glb");
        double other = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double again = Timing.MedianMs(() => GlbReader.Read(cat, "CatBig.glb"), runs: 9, warmups: 1);
        t0 = Stopwatch.GetTimestamp();
        Png.Decode(coat);
        double png = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double pngAgain = Timing.MedianMs(() => Png.Decode(coat), runs: 9, warmups: 1);
        double copy = Timing.MedianMs(() => cat.ToArray(), runs: 9, warmups: 1);
        Console.WriteLine($"model-read: CatBig.glb {cat.Length / 1024} KB");
        Console.WriteLine($"  first read in the process   {first,8:F2} ms");
        Console.WriteLine($"  another file, first time    {other,8:F2} ms");
        Console.WriteLine($"  same file again (median)    {again,8:F2} ms   x{again / copy:F0} of copying its bytes ({copy:F3} ms)");
        Console.WriteLine($"  coat PNG first / again      {png,8:F2} / {pngAgain:F2} ms");
    }
}
