/*
 * Compares what moving and reading 1,000 transforms costs when they form a tree and when they are
 * flat roots. Run gives Measure a function that builds each layout and returns which transforms
 * move and which are read. Measure attaches a Mover and a Reader to a driver object and times
 * whole engine frames. Mover writes positions in Update and Reader fetches world matrices in
 * LateUpdate, so each read follows that frame's move.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.Core;

namespace Mewpan.Bench;

/// <summary>
/// Cost of a headless frame in which 1,000 objects move and every world matrix is read (as the
/// render model and physics read them): a tree whose one root moves, against 1,000 flat roots
/// that each move by the same amount (the same motion on screen), and against 1,000 flat roots of
/// which one moves; bytes allocated per frame too.
/// </summary>
public static class TransformHierarchyBench
{
    private const int Objects = 1000;
    private const int Frames = 20_000;
    private const int Rounds = 5;

    private sealed class Mover : Behaviour
    {
        public Transform[] moved = Array.Empty<Transform>();
        private float _t;

        protected override void Update()
        {
            _t += Kiln.Timing.Time.deltaTime;
            // The position follows a unit circle, so it changes every frame and the matrices that
            // depend on it must be worked out again.
            var p = new Vector3(MathF.Sin(_t), 0, MathF.Cos(_t));
            foreach (var t in moved)
            {
                // Every moved transform gets the same local position, which overwrites the spacing
                // set by Flat.
                t.localPosition = p;
            }
        }
    }

    private sealed class Reader : Behaviour
    {
        public Transform[] read = Array.Empty<Transform>();
        public float sum;

        protected override void LateUpdate()
        {
            float s = 0;
            foreach (var t in read)
            {
                // M41 is the x translation; using one element is enough to request the whole
                // matrix.
                s += t.localToWorldMatrix.M41;
            }
            sum += s;
        }
    }

    public static void Run()
    {
        var tree = Measure("tree, its root moving", world =>
        {
            var all = new List<Transform>();
            var root = new GameObject("root").transform;
            all.Add(root);
            // Ten children each, breadth first: 1 + 10 + 100 + 889, four levels deep.
            for (int i = 0; all.Count < Objects; i++)
            {
                // The count is tested here too, so the tree stops at exactly 1,000: parents 0 to
                // 98 get ten children each, making 991 with the root, and parent 99 gets the last
                // nine.
                for (int k = 0; k < 10 && all.Count < Objects; k++)
                {
                    var t = new GameObject("n" + all.Count).transform;
                    // False keeps the local values instead of preserving the world position; the
                    // local position is then set on the next line.
                    t.SetParent(all[i], false);
                    t.localPosition = new Vector3(k, 1, 0);
                    all.Add(t);
                }
            }
            // Only the root is written, yet all 1,000 world matrices change because each one
            // depends on it.
            return (new[] { root }, all.ToArray());
        });
        var flatAll = Measure("flat, all 1,000 moving", world =>
        {
            var all = Flat();
            return (all, all);
        });
        var flatOne = Measure("flat, one of 1,000 moving", world =>
        {
            var all = Flat();
            // One root moves while all 1,000 are read, so 999 of the matrices read have not
            // changed.
            return (new[] { all[0] }, all);
        });
        Console.WriteLine($"ratio tree / flat with the same motion: {tree.Ns / flatAll.Ns:0.00}");
        Console.WriteLine($"ratio tree / flat with one mover: {tree.Ns / flatOne.Ns:0.00}");
    }

    private static Transform[] Flat()
    {
        var all = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
        {
            all[i] = new GameObject("o" + i).transform;
            all[i].localPosition = new Vector3(i, 0, 0);
        }
        return all;
    }

    private static (double Ns, double Bytes) Measure(string label, Func<Engine, (Transform[] Moved, Transform[] Read)> populate)
    {
        var best = double.MaxValue;
        double bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Each round starts with a new engine and fresh objects, created before populate runs,
            // and shuts it down at the end.
            var engine = new Engine();
            var (moved, read) = populate(engine);
            var driver = new GameObject("driver");
            driver.AddComponent<Mover>().moved = moved;
            driver.AddComponent<Reader>().read = read;
            // Untimed frames let first-use work finish before bytes and time are counted.
            for (int i = 0; i < 200; i++)
            {
                engine.Frame(1f / 60f);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                engine.Frame(1f / 60f);
            }
            sw.Stop();
            // Holds the last round's average, while best keeps the fastest round.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Frames);
            engine.Shutdown();
        }
        Console.WriteLine($"{label,-28} {best / 1000:0.00} µs/frame  {bytes:0} bytes/frame (best of {Rounds} x {Frames} frames)");
        return (best, bytes);
    }
}
