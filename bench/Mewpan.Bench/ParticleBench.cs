/*
 * Compares the cost of one particle system's frame with that of a bare loop over 500 structs. Run
 * builds one scene, steps it to a steady population and passes each workload to Best, which
 * returns nanoseconds per frame. The phases share the same engine and particle system, so each
 * starts from the state the one before left. Allocation is counted last, and its final part
 * switches the particle object off, so anything that needs live particles has to come before it.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Effects;

namespace Mewpan.Bench;

/// <summary>
/// 500 live particles simulated per frame (emission, ageing, gravity, deaths and births in
/// balance) against the floor: a bare loop moving 500 structs the same way. Also bytes allocated
/// per steady frame, the per-particle reads of the view helpers, and simulation plus the frame's
/// camera-facing quad mesh.
/// </summary>
public static class ParticleBench
{
    private const int Live = 500;
    private const int Frames = 20_000;
    private const float Dt = 1f / 60f;

    private struct Bare
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }

    public static void Run()
    {
        var engine = new Engine();
        var cam = new GameObject("Cam").AddComponent<Kiln.Rendering.Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes the particles repeat from run to run.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 1;
        ps.startLifetime = new MinMaxFloat(2f);
        ps.rateOverTime = Live / 2f; // 250 a second for 2 s each: 500 alive
        ps.startSpeed = new MinMaxFloat(1, 3);
        ps.startSize = new MinMaxFloat(0.1f, 0.3f);
        ps.gravityModifier = 0.3f;
        ps.shape.type = ParticleShapeType.Sphere;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.colorOverLifetime = Gradient.Between(Color.white, Color.clear);
        ps.textureSheet = new TextureSheet { tilesX = 4, tilesY = 4 };
        // 300 steps of 1/60 s are 5 s, two and a half lifetimes, so deaths balance births before
        // timing starts.
        for (int i = 0; i < 300; i++)
        {
            ps.Simulate(Dt);
        }

        var bare = new Bare[Live];
        for (int i = 0; i < Live; i++)
        {
            bare[i].Velocity = new Vector3(i % 3, 1, i % 5);
        }
        // Has to match gravityModifier above: 0.3 of 9.81 gives -2.943 for both sides.
        var g = new Vector3(0, -9.81f * 0.3f, 0);

        double floorNs = Best(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                for (int i = 0; i < bare.Length; i++)
                {
                    ref var p = ref bare[i];
                    p.Age += Dt;
                    // The ages all start at 0, so the 500 structs wrap together, about once in 120
                    // frames.
                    if (p.Age >= 2f)
                    {
                        p.Age = 0;
                        p.Position = Vector3.Zero;
                    }
                    p.Velocity += g * Dt;
                    p.Position += p.Velocity * Dt;
                }
            }
        });
        double simNs = Best(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                ps.Simulate(Dt);
            }
        });
        // Collects the values read and is printed at the end, so the reads have a visible use and
        // can't be dropped as dead code.
        float sink = 0;
        double readNs = Best(() =>
        {
            // Runs 2,000 frames while Best divides by 20,000, hence the factor of 10 on the
            // result. A 40 ms run gives 2,000 ns from Best and 20,000 ns per frame after scaling.
            for (int f = 0; f < Frames / 10; f++)
            {
                foreach (ref readonly var p in ps.particles)
                {
                    sink += ps.CurrentSize(p) + ps.CurrentColor(p).a + ps.CurrentFrame(p) + ps.WorldPosition(p).X;
                }
            }
        }) * 10;

        double drawNs = Best(() =>
        {
            for (int f = 0; f < Frames / 10; f++)
            {
                // Moves the particles before each Compose, so this figure includes the simulation
                // cost measured above.
                ps.Simulate(Dt);
                engine.Rendering.Compose(540, 960);
            }
        }) * 10;

        // Buffers grow to fit the most particles seen; count from after that.
        for (int f = 0; f < 1000; f++)
        {
            ps.Simulate(Dt);
            engine.Rendering.Compose(540, 960);
        }
        int live = ps.particleCount;
        // Counts the current thread only; allocations made on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1000; f++)
        {
            ps.Simulate(Dt);
            engine.Rendering.Compose(540, 960);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Leaves Compose to run without the active particle object. The result is measured
        // separately, not subtracted from the total above.
        ps.gameObject.SetActive(false);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1000; f++)
        {
            engine.Rendering.Compose(540, 960);
        }
        long composerBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"live particles: {live}");
        Console.WriteLine($"particle system, 500 live   {simNs / 1000:F2} µs/frame   x{simNs / floorNs:F2} of the bare loop ({floorNs / 1000:F2} µs)");
        Console.WriteLine($"renderer reads, 500 live    {readNs / 1000:F2} µs/frame   x{readNs / floorNs:F2} of the bare loop");
        Console.WriteLine($"simulate + camera-facing quads  {drawNs / 1000:F2} µs/frame   x{drawNs / floorNs:F2} of the bare loop");
        Console.WriteLine($"allocated in 1,000 steady frames (simulated and composed): {bytes} bytes, of which the composer alone {composerBytes} (checksum {sink:F0})");
    }

    /// <summary>
    /// Runs the workload once untimed, so JIT compilation and first-use costs stay out, then keeps
    /// the fastest of five runs, since interference from the machine only adds time. It divides by
    /// Frames whatever the workload did, so a shorter loop must scale its result.
    /// </summary>
    private static double Best(Action run)
    {
        run();
        double best = double.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames);
        }
        return best;
    }
}
