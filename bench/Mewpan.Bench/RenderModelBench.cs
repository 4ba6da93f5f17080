/*
 * Times the boot screen in one headless engine, first composing alone and then as part of whole
 * frames. Run loads fonts and the scene, lets the engine settle, then measures both loops in each
 * round and keeps the fastest average of each. The screen size, fonts and render callback must be
 * in place before the scene runs, because both loops depend on them.
 */
using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Rendering;

namespace Mewpan.Bench;

/// <summary>
/// Headless cost of the boot screen: building its render model alone (camera passes, canvases,
/// cached text runs), against the whole engine frame that includes it (scripts, routines,
/// composing, the counting backend), and bytes allocated per steady frame.
/// </summary>
public static class RenderModelBench
{
    private const int Frames = 20_000;
    private const int Rounds = 5;

    public static void Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("mewpan-bench-model-").FullName;
        var engine = new Engine(new AppInfo { ProductName = "Mewpan", PersistentDataPath = dataDir });
        int w = Mewpan.MewpanGame.Definition.WindowWidth, h = Mewpan.MewpanGame.Definition.WindowHeight;
        Screen.SetSize(w, h);
        engine.Rendering.LoadFonts(FontCatalog.DefaultFolder);
        // Puts rendering inside engine.Frame; without it the printed share of composing in the
        // whole frame would compare unrelated work.
        engine.Render = () => engine.Rendering.Render(w, h);
        MewpanGame.LoadBootScene(engine);
        // These 200 untimed frames let start-up work and first-use costs pass before measuring.
        for (int i = 0; i < 200; i++)
        {
            engine.Frame(1f / 60f);
        }
        double compose = double.MaxValue, frame = double.MaxValue, bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                engine.Rendering.Compose(w, h);
            }
            // The minimum drops rounds slowed by other activity on the machine.
            compose = Math.Min(compose, sw.Elapsed.TotalMicroseconds / Frames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Frames; i++)
            {
                engine.Frame(1f / 60f);
            }
            frame = Math.Min(frame, sw.Elapsed.TotalMicroseconds / Frames);
            // Overwritten each round, so the printed figure is the last round's average, not a
            // minimum. The cast keeps fractions of a byte.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        }
        int items = 0;
        foreach (var p in engine.Rendering.Model.Passes)
        {
            items += p.UiCount;
        }
        engine.Shutdown();
        Directory.Delete(dataDir, true);
        Console.WriteLine($"render-model: boot screen, {items} UI items in {engine.Rendering.Model.Passes.Length} passes, best of {Rounds} x {Frames} frames");
        Console.WriteLine($"  render model built     {compose:0.00} µs/frame");
        Console.WriteLine($"  whole headless frame   {frame:0.00} µs/frame  ({compose / frame:P0} of it composing), {bytes:0} bytes/frame");
    }
}
