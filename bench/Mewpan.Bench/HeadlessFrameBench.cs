using System.Diagnostics;
using Kiln;
using Kiln.Core;

namespace Mewpan.Bench;

/// <summary>
/// Cost of a headless frame with 1,000 objects that each have an Update, against 1,000 objects
/// whose behaviour has none, and against an empty world; also bytes allocated per frame, and the
/// same with one object made and destroyed every frame (its own allocations included).
/// </summary>
public static class HeadlessFrameBench
{
    private const int Objects = 1000;
    private const int Frames = 20_000;
    private const int Rounds = 5;

    private sealed class Ticking : Behaviour
    {
        public float total;

        protected override void Update() => total += Kiln.Timing.Time.deltaTime;
    }

    private sealed class Idle : Behaviour
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }

    public static void Run()
    {
        var empty = Measure("empty world", _ => { });
        var idle = Measure("1,000 without Update", go => go.AddComponent<Idle>());
        var ticking = Measure("1,000 with Update", go => go.AddComponent<Ticking>());
        // One object made and one destroyed every frame: the walk lists change each frame.
        Measure("1,000 with Update + churn", go => go.AddComponent<Ticking>(), () =>
        {
            KilnObject.Destroy(new GameObject("brief").AddComponent<Ticking>().gameObject);
        });
        Console.WriteLine($"ratio with Update / without Update: {ticking.Ns / idle.Ns:0.00}");
        Console.WriteLine($"ratio without Update / empty world: {idle.Ns / empty.Ns:0.00}");
        Console.WriteLine($"Update cost per object: {(ticking.Ns - idle.Ns) / Objects:0.0} ns");
    }

    private static (double Ns, double Bytes) Measure(string label, Action<GameObject> populate, Action? perFrame = null)
    {
        var best = double.MaxValue;
        double bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var engine = new Engine();
            for (int i = 0; i < Objects; i++)
            {
                populate(new GameObject("o" + i));
            }
            for (int i = 0; i < 200; i++)
            {
                engine.Frame(1f / 60f);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                perFrame?.Invoke();
                engine.Frame(1f / 60f);
            }
            sw.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Frames);
            engine.Shutdown();
        }
        Console.WriteLine($"{label,-26} {best / 1000:0.00} µs/frame  {bytes:0} bytes/frame (best of {Rounds} x {Frames} frames)");
        return (best, bytes);
    }
}
