/*
 * Measures posing and skinning clothed cats, then compares serial skinning with parallel. Run
 * builds three cats, times its Frame against Bare, which deforms the same vertices from prepared
 * arrays, and counts the bytes skinning allocates. It then calls SerialAgainstParallel for 3 and
 * 12 cats, which also times posing alone so that its cost can be taken out. Each timing goes
 * through PerFrameUs, and alternating rounds are reduced to medians.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.App;
using Kiln.Rendering;
using Kiln.Rendering.Models;

namespace Mewpan.Bench;

/// <summary>
/// Animating and skinning three clothed cats per frame: the clip posed on the bones, then each
/// cat and each clothing renderer skinned. The peer is the bare skinning loop on the same
/// vertices with the same bone matrices (no renderer, no posing), same run. Then N clothed cats
/// (3 and 12) skinned together as a frame does, all on this thread against spread over the workers.
/// </summary>
public static class SkinningBench
{
    public static void Run()
    {
        var engine = new Engine(new AppInfo { ProductName = "MewpanBench", PersistentDataPath = Path.Combine(Path.GetTempPath(), "mewpan-bench-skin") });
        var p = ModelBenchWorld.Open(engine);
        var cats = new[]
        {
            ModelBenchWorld.Cat(p, "2001", "3002", big: true),
            ModelBenchWorld.Cat(p, "2004", "3005", big: false),
            ModelBenchWorld.Cat(p, "2007", "3010", big: true),
        };
        // One frame runs before the renderers, clips and bone matrices are gathered below.
        engine.Frame(1f / 60);
        // Each cat gives two renderers, body and clothing, so three cats make six.
        var renderers = cats.SelectMany(c => new[] { c.renderer!, c.clothe_renderer! }).ToArray();
        var clips = cats.Select(c => (ModelBenchWorld.Clip(c, "Idle1"), c.transform)).ToArray();
        int vertices = renderers.Sum(r => r.sharedMesh!.vertexCount);
        float t = 0;
        void Frame()
        {
            // The clock is captured and keeps running across rounds, so each call samples a new
            // pose and the bones keep moving.
            t += 1f / 60;
            foreach (var (clip, root) in clips)
            {
                ModelInstances.Sample(clip, t, root);
            }
            foreach (var r in renderers)
            {
                r.Skin();
            }
        }

        // The peer: the same deformation straight from arrays.
        var jobs = renderers.Select(r =>
        {
            var m = r.sharedMesh!;
            // Bind pose first, then the bone's world matrix: a vertex goes from mesh space to bone
            // space and on to the world. The palette is computed once here, so the bare loop pays
            // for neither posing nor matrix updates.
            var palette = r.bones.Select((b, i) => m.bindposes[i] * b!.localToWorldMatrix).ToArray();
            var shapes = Enumerable.Range(0, m.blendShapeCount).Select(m.GetBlendShape).ToList();
            // The output arrays are allocated once per job, which keeps allocation out of the
            // timed loop. The fixed weights apply the first blend shape at 0.3 and leave the
            // second at zero.
            return (m, palette, shapes, weights: new[] { 0.3f, 0f }, pos: new Vector3[m.vertexCount], nrm: new Vector3[m.vertexCount]);
        }).ToArray();
        void Bare()
        {
            foreach (var j in jobs)
            {
                Skinning.Deform(j.m.vertices, j.m.normals, j.m.boneWeights, j.palette, j.shapes, j.weights, j.pos, j.nrm);
            }
        }

        var ours = new List<double>();
        var bare = new List<double>();
        // The two sides take turns, so a slow drift in machine speed affects both medians alike.
        for (int round = 0; round < 8; round++)
        {
            ours.Add(PerFrameUs(Frame, 200));
            bare.Add(PerFrameUs(Bare, 200));
        }
        // Allocation of the skinning alone, bones moving every frame.
        long allocated = 0;
        for (int i = 0; i < 100; i++)
        {
            t += 1f / 60;
            foreach (var (clip, root) in clips)
            {
                ModelInstances.Sample(clip, t, root);
            }
            // Read after the clips are sampled, so allocation by posing stays out of the total.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var r in renderers)
            {
                r.Skin();
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Integer division: a total below 100 bytes over the 100 frames prints as 0.
        allocated /= 100;
        double o = BenchWorld.Median(ours), b = BenchWorld.Median(bare);
        Console.WriteLine($"skinning: 3 clothed cats, {renderers.Length} renderers, {vertices} vertices, median of 8 rounds x 200 frames");
        Console.WriteLine($"  posed and skinned     {o,8:F1} us per frame (skinning allocates {allocated} bytes per frame)");
        Console.WriteLine($"  bare skinning loop    {b,8:F1} us per frame");
        Console.WriteLine($"  ratio                 {o / b,8:F2}");
        foreach (int n in new[] { 3, 12 })
        {
            SerialAgainstParallel(p, n);
        }
        engine.Shutdown();
    }

    // N cats posed each frame, then every renderer skinned in one batch, serial and parallel in turn.
    private static void SerialAgainstParallel(Kiln.Assets.AssetPackage p, int n)
    {
        // Kind and clothing share the index i % 3 while size alternates with i % 2, so the
        // combinations repeat after six cats. Cat 4, for example, is 2004 with 3005 and big.
        string[] kinds = { "2001", "2004", "2007" };
        string[] cloths = { "3002", "3005", "3010" };
        var cats = Enumerable.Range(0, n).Select(i => ModelBenchWorld.Cat(p, kinds[i % 3], cloths[i % 3], big: i % 2 == 0)).ToArray();
        var renderers = cats.SelectMany(c => new[] { c.renderer!, c.clothe_renderer! }).ToArray();
        var clips = cats.Select(c => (ModelBenchWorld.Clip(c, "Idle1"), c.transform)).ToArray();
        int vertices = renderers.Sum(r => r.sharedMesh!.vertexCount);
        float t = 0;
        // Returns a delegate with its mode fixed. Serial, parallel and pose-only frames all
        // advance the same t, so they continue one animation instead of replaying equal poses.
        Action Frame(bool parallel) => () =>
        {
            t += 1f / 60;
            foreach (var (clip, root) in clips)
            {
                ModelInstances.Sample(clip, t, root);
            }
            SkinnedMeshRenderer.SkinAll(renderers, parallel);
        };
        // The same posing as in Frame without the skinning, which gives the amount to subtract in
        // the last printed ratio.
        var poseOnly = () =>
        {
            t += 1f / 60;
            foreach (var (clip, root) in clips)
            {
                ModelInstances.Sample(clip, t, root);
            }
        };
        var serialFrame = Frame(false);
        var parallelFrame = Frame(true);
        var serial = new List<double>();
        var parallel = new List<double>();
        var posing = new List<double>();
        for (int round = 0; round < 8; round++)
        {
            posing.Add(PerFrameUs(poseOnly, 200));
            serial.Add(PerFrameUs(serialFrame, 200));
            parallel.Add(PerFrameUs(parallelFrame, 200));
        }
        double s = BenchWorld.Median(serial), q = BenchWorld.Median(parallel), po = BenchWorld.Median(posing);
        Console.WriteLine($"skinning: {n} clothed cats posed and skinned together, {renderers.Length} renderers, {vertices} vertices, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  serial                {s,8:F1} us per frame");
        Console.WriteLine($"  parallel              {q,8:F1} us per frame");
        Console.WriteLine($"  ratio serial/parallel {s / q,8:F2}");
        // Posing is part of both totals and would pull the ratio towards 1. With 100 us serial, 40
        // parallel and 10 posing, the whole ratio is 2.50 but skinning alone gives 90 / 30 = 3.00.
        Console.WriteLine($"  of which posing alone {po,8:F1} us per frame; skinning alone, serial/parallel {(s - po) / (q - po),5:F2}");
        // Releases this batch's cats so that they do not pile up across calls on the shared
        // engine.
        foreach (var c in cats)
        {
            Kiln.Core.KilnObject.Destroy(c.gameObject);
        }
    }

    private static double PerFrameUs(Action frame, int frames)
    {
        // One untimed call takes first-use costs out of the result. It also advances the caller's
        // clock, so 200 timed frames mean 201 steps.
        frame();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        // Milliseconds times 1000 gives microseconds: 50 ms over 200 frames is 250 us per frame.
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
    }
}
