using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Skeletal;
using Kiln.Templates;

namespace Mewpan.Bench;

/// <summary>
/// The gacha's gift-box puppet from the built package: per frame the skeletal runtime advances
/// its track at half speed, poses the skeleton from its setup and timelines (bones and slots) and
/// composes the bone matrices. The floor is a bare loop over flat arrays of the same bone keys
/// doing the same interpolation and matrix products by hand (no slots). Also bytes allocated per
/// frame. The quads themselves go out with the toolkit's frame and are not counted here.
/// </summary>
public static class PuppetBench
{
    private const int Frames = 20_000;
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        _ = new Engine();
        UiPackages.Add();
        var doc = ObjectDocument.Parse(System.Text.Encoding.UTF8.GetString(UiPackages.ReadAsset("Assets/AssetBundleRes/UI/Puppet/GaChaPuppet.prefab")), "GaChaPuppet");
        var go = DocumentBuilder.Instantiate(doc);
        var sk = go.GetComponent<SkeletonAnimation>()!;
        var data = sk.skeletonData!;
        void Restart()
        {
            var e = sk.AnimationState.SetAnimation(0, "animation", true);
            e.TimeScale = 0.5f;
        }
        Restart();

        // The floor: every key of every bone timeline in flat arrays, sampled with a linear walk.
        var lines = data.animations[0].bones.Select(l => (Bone: data.FindBone(l.bone), Kind: (int)l.property,
            T: l.keys.Select(k => k.time).ToArray(), X: l.keys.Select(k => k.x).ToArray(), Y: l.keys.Select(k => k.y).ToArray())).ToArray();
        int nb = data.bones.Count;
        var parent = data.bones.Select(b => data.FindBone(b.parent)).ToArray();
        var px = new float[nb]; var py = new float[nb]; var pr = new float[nb]; var sx = new float[nb]; var sy = new float[nb];
        var world = new Matrix3x2[nb];
        float duration = data.animations[0].Duration;
        float time = 0;
        double floorMs = Timing.MedianMs(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                time = (time + Dt * 0.5f) % duration;
                for (int b = 0; b < nb; b++)
                {
                    var d = data.bones[b];
                    (px[b], py[b], pr[b], sx[b], sy[b]) = (d.x, d.y, d.rotation, d.scaleX, d.scaleY);
                }
                foreach (var (bone, kind, t, x, y) in lines)
                {
                    int k = 0;
                    while (k + 1 < t.Length && t[k + 1] <= time)
                    {
                        k++;
                    }
                    float p = k + 1 < t.Length && time > t[k] ? (time - t[k]) / (t[k + 1] - t[k]) : 0f;
                    float vx = k + 1 < t.Length ? x[k] + (x[k + 1] - x[k]) * p : x[k];
                    float vy = k + 1 < t.Length ? y[k] + (y[k + 1] - y[k]) * p : y[k];
                    switch (kind)
                    {
                        case 0: pr[bone] += vx; break;
                        case 1: px[bone] += vx; py[bone] += vy; break;
                        default: sx[bone] *= vx; sy[bone] *= vy; break;
                    }
                }
                for (int b = 0; b < nb; b++)
                {
                    var local = Matrix3x2.CreateScale(sx[b], sy[b]) * Matrix3x2.CreateRotation(pr[b] * MathF.PI / 180f) * Matrix3x2.CreateTranslation(px[b], py[b]);
                    world[b] = parent[b] < 0 ? local : local * world[parent[b]];
                }
            }
        });
        double runtimeMs = Timing.MedianMs(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                sk.Step(Dt);
            }
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1000; f++)
        {
            sk.Step(Dt);
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        Console.WriteLine($"puppet: {nb} bones, {data.slots.Count} slots, {lines.Length} bone timelines, {Frames} frames a run");
        Timing.Report("hand-written loop (floor), per frame", floorMs / Frames, floorMs / Frames);
        Timing.Report("skeletal runtime, per frame", runtimeMs / Frames, floorMs / Frames);
        Console.WriteLine($"runtime: {runtimeMs / Frames * 1000:F2} us a frame, {bytes} bytes allocated a frame");
    }
}
