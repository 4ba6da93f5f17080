using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// Frame time of the boot scene in the desktop window against the same window drawing nothing,
/// in one run, no frame cap: rounds alternate so both see the same machine state.
/// </summary>
public static class DesktopFrameBench
{
    private const int Rounds = 6;
    private const int FramesPerRound = 300;

    public static int Run()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Mewpan.MewpanGame.Definition.WindowWidth, Mewpan.MewpanGame.Definition.WindowHeight, "Mewpan bench");
        Raylib.SetTargetFPS(0);
        var renderer = new FrameRenderer(FontCatalog.DefaultFolder);
        var dataDir = Directory.CreateTempSubdirectory("mewpan-bench-").FullName;
        var engine = new Engine(new AppInfo { ProductName = "Mewpan", PersistentDataPath = dataDir });
        Screen.SetSize(Mewpan.MewpanGame.Definition.WindowWidth, Mewpan.MewpanGame.Definition.WindowHeight);
        engine.Rendering.Backend = new DesktopBackend(renderer);
        engine.Render = () => engine.Rendering.Render(Screen.width, Screen.height);
        MewpanGame.LoadBootScene(engine);

        var empty = new List<double>();
        var boot = new List<double>();
        Measure(60, null, EmptyFrame);
        Measure(60, null, () => BootFrame(engine, renderer));
        for (int r = 0; r < Rounds; r++)
        {
            Measure(FramesPerRound, empty, EmptyFrame);
            Measure(FramesPerRound, boot, () => BootFrame(engine, renderer));
        }
        engine.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(dataDir, true);

        double e = BenchWorld.Median(empty), b = BenchWorld.Median(boot);
        Console.WriteLine($"desktop-frame: {Mewpan.MewpanGame.Definition.WindowWidth}x{Mewpan.MewpanGame.Definition.WindowHeight}, {Rounds} x {FramesPerRound} frames each, median per frame");
        Console.WriteLine($"  empty window      {e:F3} ms");
        Console.WriteLine($"  boot scene        {b:F3} ms");
        Console.WriteLine($"  ratio boot/empty  {b / e:F2}");
        return 0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    private static void BootFrame(Engine engine, FrameRenderer renderer)
    {
        engine.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Blit();
        Raylib.EndDrawing();
    }

    private static void Measure(int frames, List<double>? into, Action frame)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            into?.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

}
