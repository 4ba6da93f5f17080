/*
 * Measures what one frame of three animators costs and prints it as a multiple of a plain slerp
 * loop. Run builds the controller, the two clips and the bone hierarchies, then passes Best two
 * closures, first the bare loop and then Evaluate on each animator; both are timed over the same
 * number of frames. Clip keys its curves by the strings Path makes, so Path has to follow the
 * parenting that Run gives the bones. The allocation count comes last, when the animators have
 * already run through the timed frames.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Core;

namespace Mewpan.Bench;

/// <summary>
/// Three cat-like rigs of 24 bones, each animator blending two idle clips (rotation keys on every
/// bone, position and scale on the root) through a blend tree, against the floor: a bare loop
/// that slerps the same two key pairs per bone and blends them into the transforms. Also bytes
/// allocated per steady frame.
/// </summary>
public static class AnimatorBench
{
    private const int Rigs = 3;
    private const int Bones = 24;
    /// <summary>
    /// Used both as the loop count of the two timed closures and as the divisor in Best, so a
    /// closure passed to Best must run exactly this many frames.
    /// </summary>
    private const int Frames = 20_000;
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        _ = new Engine();
        var controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "IdleType", "type": "Float" } ],
              "states": [ { "name": "Idle", "blendTree": { "parameter": "IdleType", "children": [
                  { "motion": "Idle0", "threshold": 0 }, { "motion": "Idle1", "threshold": 1 } ] } } ] }
            """, "bench.controller");
        var clips = new[] { Clip("Idle0", 2f, 8f), Clip("Idle1", 1.6f, 14f) };
        var animators = new Animator[Rigs];
        var bones = new List<Transform>();
        for (int r = 0; r < Rigs; r++)
        {
            var root = new GameObject("Cat" + r);
            var parent = root.transform;
            for (int b = 0; b < Bones; b++)
            {
                var bone = new GameObject("b" + b).transform;
                bone.SetParent(parent, false);
                bones.Add(bone);
                // After bones 3, 7, 11 and so on the parent goes back to the root, which makes six
                // chains of four: b4 hangs from the root, b5 from b4.
                parent = b % 4 == 3 ? root.transform : bone;
            }
            var a = root.AddComponent<Animator>();
            foreach (var c in clips)
            {
                a.AddClip(c);
            }
            a.runtimeAnimatorController = controller;
            // 0.4 lies between the thresholds 0 and 1, so both clips take part in the blend; the
            // bare loop uses the same 0.4 in its Lerp.
            a.SetFloat("IdleType", 0.4f);
            animators[r] = a;
        }

        // The two pairs repeat the swings of the clips, 8 degrees for Idle0 and 14 for Idle1.
        var q0 = Quat.Euler(0, 0, -8);
        var q1 = Quat.Euler(0, 0, 8);
        var p0 = Quat.Euler(0, 0, -14);
        var p1 = Quat.Euler(0, 0, 14);
        float t = 0;
        double floorNs = Best(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                t += Dt;
                // Phase from 0 to 1 within a clip length, 2 s here and 1.6 s below: t = 2.5 gives
                // 0.5 / 2 = 0.25.
                float s0 = t % 2f / 2f;
                float s1 = t % 1.6f / 1.6f;
                foreach (var bone in bones)
                {
                    var a = Quaternion.Slerp(q0, q1, s0);
                    var b = Quaternion.Slerp(p0, p1, s1);
                    bone.localRotation = Quaternion.Normalize(Quaternion.Lerp(a, b, 0.4f));
                }
            }
        });
        double animNs = Best(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                foreach (var a in animators)
                {
                    a.Evaluate(Dt);
                }
            }
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1000; f++)
        {
            foreach (var a in animators)
            {
                a.Evaluate(Dt);
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"3 animators, 24 bones, 2-clip blend tree   {animNs / 1000:F2} µs/frame   x{animNs / floorNs:F2} of the bare loop ({floorNs / 1000:F2} µs)");
        Console.WriteLine($"values driven per animator: {animators[0].boundValueCount}; allocated in 1,000 steady frames: {bytes} bytes");
    }

    private static AnimationClip Clip(string name, float length, float swing)
    {
        var clip = new AnimationClip(name);
        // The first and last keys of each curve hold the same value, so a looping clip wraps
        // without a jump.
        var times = new[] { 0f, length / 2, length };
        var rot = new[] { Quat.Euler(0, 0, -swing), Quat.Euler(0, 0, swing), Quat.Euler(0, 0, -swing) };
        for (int b = 0; b < Bones; b++)
        {
            clip.SetRotationCurve(Path(b), CurveInterpolation.Linear, times, rot);
        }
        clip.SetPositionCurve("b0", CurveInterpolation.CubicHermite, times, new[] { Vector3.Zero, new Vector3(0, 0.02f, 0), Vector3.Zero });
        clip.SetScaleCurve("b0", CurveInterpolation.Linear, times, new[] { Vector3.One, new Vector3(1.03f, 0.98f, 1.03f), Vector3.One });
        return clip;
    }

    // Chains of four bones under the root, as in the rig above.
    private static string Path(int b)
    {
        // Integer division finds the first bone of the chain: b = 6 gives 4, and the path becomes
        // b4/b5/b6.
        int chainStart = b / 4 * 4;
        var parts = new List<string>();
        for (int i = chainStart; i <= b; i++)
        {
            parts.Add("b" + i);
        }
        return string.Join("/", parts);
    }

    private static double Best(Action run)
    {
        // An untimed first run keeps JIT compilation and other first-use work out of the figures.
        run();
        double best = double.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            // The fastest of five runs counts, as the one least disturbed by other load, in
            // nanoseconds per frame.
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames);
        }
        return best;
    }
}
