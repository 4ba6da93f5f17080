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
/// vertices with the same bone matrices (no renderer, no posing), same run.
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
        engine.Frame(1f / 60);
        var renderers = cats.SelectMany(c => new[] { c.renderer!, c.clothe_renderer! }).ToArray();
        var clips = cats.Select(c => (ModelBenchWorld.Clip(c, "Idle1"), c.transform)).ToArray();
        int vertices = renderers.Sum(r => r.sharedMesh!.vertexCount);
        float t = 0;
        void Frame()
        {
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
            var palette = r.bones.Select((b, i) => m.bindposes[i] * b!.localToWorldMatrix).ToArray();
            var shapes = Enumerable.Range(0, m.blendShapeCount).Select(m.GetBlendShape).ToList();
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
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var r in renderers)
            {
                r.Skin();
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        allocated /= 100;
        double o = BenchWorld.Median(ours), b = BenchWorld.Median(bare);
        Console.WriteLine($"skinning: 3 clothed cats, {renderers.Length} renderers, {vertices} vertices, median of 8 rounds x 200 frames");
        Console.WriteLine($"  posed and skinned     {o,8:F1} us per frame (skinning allocates {allocated} bytes per frame)");
        Console.WriteLine($"  bare skinning loop    {b,8:F1} us per frame");
        Console.WriteLine($"  ratio                 {o / b,8:F2}");
        engine.Shutdown();
    }

    private static double PerFrameUs(Action frame, int frames)
    {
        frame();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
    }
}
