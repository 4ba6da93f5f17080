/*
 * Measures two interface costs without a window: scrolling a virtual list and opening a page.
 * VirtualList compares 100 items with 10,000 using Scroller, ScrollFrames and Step, while PageOpen
 * times a first and a repeated open and then steady frames. Both create a BenchEngine first and
 * add the UI packages before making any interface object. The pages and GRoot are shared static
 * state, so lists are hidden and pages closed between measurements.
 */
using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Rendering;
using Kiln.UI;

namespace Mewpan.Bench;

/// <summary>Headless toolkit costs: a 10,000-item virtual list scrolling against a 100-item one, and the first and a later open of a page.</summary>
public static class UiBench
{
    private const int Frames = 2000;

    public static void VirtualList()
    {
        using var engine = new BenchEngine();
        UiPackages.Add();
        var small = Scroller(100);
        var large = Scroller(10_000);
        var s = new List<double>();
        var l = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            // Small and large alternate within a round, so drift in machine speed touches both.
            s.Add(ScrollFrames(engine.Engine, small));
            l.Add(ScrollFrames(engine.Engine, large));
        }
        double a = BenchWorld.Median(s), b = BenchWorld.Median(l);
        Console.WriteLine($"ui-virtual-list: {Frames} scrolling frames (frame + compose), median of 5 rounds");
        // The times are milliseconds per frame, hence the factor of 1000. The child count shows
        // how many item objects the list holds, as opposed to its numItems.
        Console.WriteLine($"  100 items      {a * 1000:F2} µs/frame, {small.numChildren} items made");
        Console.WriteLine($"  10,000 items   {b * 1000:F2} µs/frame, {large.numChildren} items made");
        Console.WriteLine($"  ratio 10,000/100  {b / a:F2}");
    }

    public static void PageOpen()
    {
        using var engine = new BenchEngine();
        UiPackages.Add();
        var first = new List<double>();
        var later = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            // Empties the store of closed pages so that the next GetUI has to create the page,
            // which is what the first open measures.
            PaneManager.close_ui_res.Clear();
            long t = Stopwatch.GetTimestamp();
            var ui = PaneManager.GetUI<GalleryUI>("Page", "page_gallery");
            PaneManager.OpenUI(ui);
            engine.Engine.Rendering.Compose(Screen.width, Screen.height);
            first.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            PaneManager.CloseUI(ui);

            t = Stopwatch.GetTimestamp();
            // The store is not cleared this time, so GetUI can hand back the page closed just
            // above. The cleanup below relies on that, since it closes and disposes through ui.
            PaneManager.OpenUI(PaneManager.GetUI<GalleryUI>("Page", "page_gallery"));
            engine.Engine.Rendering.Compose(Screen.width, Screen.height);
            later.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            PaneManager.CloseUI(ui);
            // The next round drops the stored page and makes another, so this view is released
            // here.
            ui.view.Dispose();
        }
        Console.WriteLine("ui-page-open: page_gallery, median of 7 (the first round includes start-up)");
        Console.WriteLine($"  first open (create, Init, first draw)  {BenchWorld.Median(first):F3} ms");
        Console.WriteLine($"  later open (add to the root, draw)     {BenchWorld.Median(later):F3} ms");
        Console.WriteLine($"  ratio first/later  {BenchWorld.Median(first) / BenchWorld.Median(later):F1}");

        // The open gallery in steady frames: engine frame and render model, headless.
        PaneManager.close_ui_res.Clear();
        // Needs the cleared store, because the view from the last round has been disposed.
        PaneManager.OpenUI(PaneManager.GetUI<GalleryUI>("Page", "page_gallery"));
        for (int i = 0; i < 120; i++)
        {
            engine.Engine.Frame(1f / 60f);
            engine.Engine.Rendering.Compose(Screen.width, Screen.height);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            engine.Engine.Frame(1f / 60f);
            engine.Engine.Rendering.Compose(Screen.width, Screen.height);
        }
        double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / Frames;
        // Whole-number division, so less than one byte per frame prints as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames;
        Console.WriteLine($"  steady gallery frame (frame + render model, headless)  {us:F1} µs, {perFrame} bytes allocated per frame");
    }

    private static GList Scroller(int items)
    {
        var list = new GList { defaultItem = "ui://UI/cell", name = "list" + items };
        list.SetSize(900, 1600);
        list.itemRenderer = (i, o) => o.text = "Item " + i;
        // Virtual mode is switched on before the count is set, so 10,000 items do not each need an
        // object.
        list.SetVirtual();
        list.numItems = items;
        // Hidden until ScrollFrames shows it, so one list does not add to the other's frame time.
        list.visible = false;
        GRoot.inst.AddChild(list);
        return list;
    }

    private static double ScrollFrames(Engine engine, GList list)
    {
        list.visible = true;
        // Read after the list is shown, and reused for every step of the run.
        float max = list.scrollPane.maxPos;
        // The first 60 steps are untimed, so the item objects needed for scrolling can be made
        // beforehand.
        for (int i = 0; i < 60; i++)
        {
            Step(engine, list, i, max);
        }
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            Step(engine, list, i, max);
        }
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds / Frames;
        list.visible = false;
        return ms;
    }

    // A steady drag: 37 units a frame, back to the top at the end.
    private static void Step(Engine engine, GList list, int i, float max)
    {
        // The product is taken first, then the remainder: with a maximum of 1000, step 27 is at
        // 999 and step 28 wraps to 36. The lower bound of 1 avoids a remainder by zero, which
        // would give NaN when a list has nothing to scroll.
        list.scrollPane.SetPos(i * 37f % Math.Max(1f, max), false);
        engine.Frame(1f / 60f);
        engine.Rendering.Compose(Screen.width, Screen.height);
    }

    /// <summary>
    /// Fixes the screen size before the engine starts and adds the stage camera after it; disposal
    /// shuts the engine down, so a using declaration covers early exits too.
    /// </summary>
    private sealed class BenchEngine : IDisposable
    {
        public BenchEngine()
        {
            Screen.SetSize(540, 960);
            Engine = new Engine(new AppInfo { ProductName = "MewpanBench", PersistentDataPath = Path.GetTempPath() });
            StageCamera.Ensure();
        }

        public Engine Engine { get; }

        public void Dispose() => Engine.Shutdown();
    }
}
