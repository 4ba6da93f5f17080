using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// The boot screen in the desktop window, our whole frame (engine frame, render model, backend
/// drawing straight into the window) against its peer, <see cref="PlainBootScreen"/>, drawing the
/// same shapes and texts with plain raylib, in one run and one window with no frame cap. Rounds
/// alternate so both see the same machine state; wall time and process CPU time (llvmpipe
/// rasterises on its own threads at swap time) per frame, and the bytes our steady frames allocate.
/// </summary>
public static class DesktopFrameBench
{
    private const int Rounds = 8;
    private const int FramesPerRound = 300;

    public static int Run()
    {
        int width = Mewpan.MewpanGame.Definition.WindowWidth, height = Mewpan.MewpanGame.Definition.WindowHeight;
        var dataDir = Directory.CreateTempSubdirectory("mewpan-bench-").FullName;
        using var window = BenchWindow.Open(width, height, "Mewpan bench", dataDir, fonts: true, productName: "Mewpan");
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        var backend = window.Backend;
        MewpanGame.LoadBootScene(engine);
        engine.Frame(1f / 60f);

        double engineMs = 0;
        int engineFrames = 0;
        long drawBytes = 0;
        void Ours()
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            engineMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            engineFrames++;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            backend.Draw(engine.Rendering.Model);
            Raylib.EndDrawing();
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        var ours = new Sample();
        var peer = new Sample();
        // The boot's own start-up work (its first loads, the notice it shows when packages are missing) settles first;
        // the peer then copies what the screen shows.
        Measure(600, null, Ours);
        var (fonts, _) = FontCatalog.Load(FontCatalog.DefaultFolder);
        // The peer draws every shape the screen is made of, as a plain program would; ours skips what is hidden.
        engine.Rendering.CullHiddenUi = false;
        var plain = PlainBootScreen.From(engine.Rendering.Compose(width, height), fonts[0].Path, fonts[0].Codepoints.ToArray());
        engine.Rendering.CullHiddenUi = true;
        engine.Rendering.Compose(width, height);
        void Peer()
        {
            Raylib.BeginDrawing();
            plain.Draw();
            Raylib.EndDrawing();
        }
        Measure(300, null, Peer);
        long allocated = 0;
        drawBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            Measure(FramesPerRound, peer, Peer);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(FramesPerRound, ours, Ours);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int items = 0;
        foreach (var p in engine.Rendering.Model.Passes)
        {
            items += p.UiCount;
        }
        int shapes = plain.Count;
        // Every GL object goes before the window that owns its context.
        plain.Dispose();
        window.Dispose();
        Directory.Delete(dataDir, true);

        Console.WriteLine($"desktop-frame: {width}x{height}, boot screen ({items} UI items; peer {shapes} shapes and lines), {Rounds} x {FramesPerRound} frames each, alternating");
        Console.WriteLine($"  plain raylib peer   wall {peer.WallMedian:F3} ms/frame (median)   cpu {peer.CpuPerFrame:F3} ms/frame");
        Console.WriteLine($"  our window frame    wall {ours.WallMedian:F3} ms/frame (median)   cpu {ours.CpuPerFrame:F3} ms/frame");
        Console.WriteLine($"  ratio ours/peer     wall x{ours.WallMedian / peer.WallMedian:F2}   cpu x{ours.CpuPerFrame / peer.CpuPerFrame:F2}");
        Console.WriteLine($"  allocated per steady frame: {(double)allocated / (Rounds * FramesPerRound):F1} bytes, of which drawing {(double)drawBytes / (Rounds * FramesPerRound):F1}");
        Console.WriteLine($"  of our frame: the engine frame (scripts, render model) {engineMs / engineFrames:F3} ms");
        return 0;
    }

    private sealed class Sample
    {
        public readonly List<double> Wall = new();
        public double CpuMs;
        public int Frames;

        public double WallMedian => BenchWorld.Median(Wall);

        public double CpuPerFrame => CpuMs / Frames;
    }

    private static void Measure(int frames, Sample? into, Action frame)
    {
        double cpu0 = ProcessCpu.Milliseconds();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            into?.Wall.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (into is not null)
        {
            into.CpuMs += ProcessCpu.Milliseconds() - cpu0;
            into.Frames += frames;
        }
    }
}
