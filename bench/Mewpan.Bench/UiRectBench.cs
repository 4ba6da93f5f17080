/*
 * Times reads of pixelRect at nesting depths 1 and 8 and prints the ratio of the two. Run calls
 * Measure once per depth, and each call builds its own engine and canvas, keeps the innermost
 * elements, times the reads and shuts the engine down.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Gui;

namespace Mewpan.Bench;

/// <summary>
/// Cost of reading the pixel rectangle of 200 UI elements nested eight deep (as hit tests and
/// layout read them every frame), against 200 elements placed straight on the canvas.
/// </summary>
public static class UiRectBench
{
    private const int Elements = 200;
    private const int Reads = 20_000;

    public static void Run()
    {
        var shallow = Measure("200 elements on the canvas", depth: 1);
        var deep = Measure("200 elements eight deep", depth: 8);
        Console.WriteLine($"ratio eight deep / on the canvas: {deep / shallow:0.00}");
    }

    private static double Measure(string label, int depth)
    {
        var engine = new Engine();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var leaves = new UiRect[Elements];
        for (int i = 0; i < Elements; i++)
        {
            var parent = canvas.transform;
            UiRect r = null!;
            // Every leaf gets a chain of its own, so depth 8 creates 1600 elements, of which only
            // the 200 innermost are read.
            for (int d = 0; d < depth; d++)
            {
                var go = new GameObject("e");
                go.transform.SetParent(parent, false);
                r = go.AddComponent<UiRect>();
                r.anchorMin = Vector2.Zero;
                r.anchorMax = Vector2.One;
                r.size = new Vector2(-4, -4);
                parent = go.transform;
            }
            leaves[i] = r;
        }
        // Summed and printed so that the compiler cannot drop the reads as unused.
        float sink = 0;
        var best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int k = 0; k < Reads; k++)
            {
                foreach (var leaf in leaves)
                {
                    sink += leaf.pixelRect.x;
                }
            }
            // Nanoseconds for one pass over all 200 leaves; the fastest round is kept, as the one
            // least disturbed by other work.
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Reads);
        }
        engine.Shutdown();
        Console.WriteLine($"{label,-28} {best / 1000:0.00} µs per 200 reads (best of 5 x {Reads}; {sink:0})");
        return best;
    }
}
