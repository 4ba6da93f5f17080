/*
 * Times the same scene built twice, through Kiln's components in KilnRound and directly on Jitter2
 * in PeerRound. Both take pan parts, positions and throws from the shared tables and helpers, but
 * the floor, trigger, plate and food sizes are written out in each, so a change to one must be
 * made in the other. Each round builds a fresh world, returns microseconds per step and leaves its
 * allocation figure in s_bytesPerStep, which Run has to read before the next round overwrites it.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kiln;
using Kiln.Core;
using Kiln.Physics;

namespace Mewpan.Bench;

/// <summary>
/// A level's physics per 0.02 s step: 8 pans (kinematic compounds of six boxes and a catching
/// trigger), 3 plates (a box and a trigger each), the floor and the food, thrown from pan to pan
/// so it is always flying, landing or bouncing. Kiln (one engine frame of one step: syncing,
/// stepping, triggers and contact calls to a listener) against the same scene built straight on
/// the physics library with only a filter for the triggers, in the same run.
/// </summary>
public static class PhysicsStepBench
{
    private const int Steps = 20_000;
    private const int Rounds = 5;
    /// <summary>
    /// 45 steps of 0.02 s are 0.9 s, slightly longer than the 0.8 s flight Throw aims for, so the
    /// food has time to land before it is thrown again.
    /// </summary>
    private const int ThrowEvery = 45;
    private const float Dt = 0.02f;

    /// <summary>
    /// Centres relative to the pan, paired by index with s_panSizes: a base, four walls and a bar
    /// reaching out along -Z. Both arrays must keep the same length and order.
    /// </summary>
    private static readonly Vector3[] s_panParts =
    {
        new(0, -0.05f, 0), new(0.6f, 0.1f, 0), new(-0.6f, 0.1f, 0), new(0, 0.1f, 0.6f), new(0, 0.1f, -0.6f), new(0, 0.05f, -1.1f),
    };

    /// <summary>
    /// Full edge lengths, not half extents. The base is 0.1 high and centred at -0.05, so its top
    /// lies at the pan's origin.
    /// </summary>
    private static readonly Vector3[] s_panSizes =
    {
        new(1.2f, 0.1f, 1.2f), new(0.1f, 0.3f, 1.2f), new(0.1f, 0.3f, 1.2f), new(1.2f, 0.3f, 0.1f), new(1.2f, 0.3f, 0.1f), new(0.15f, 0.08f, 1f),
    };

    /// <summary>
    /// Pans stand 3 apart along Z and sway in X by up to 0.5; pan 1 is at about (0.42, 1, 3).
    /// </summary>
    private static Vector3 PanAt(int i) => new(MathF.Sin(i) * 0.5f, 1f, i * 3f);

    /// <summary>
    /// Plates stand at X -1.5, 0 and 1.5, all at Z 25, which is 4 beyond the last pan at Z 21.
    /// </summary>
    private static Vector3 PlateAt(int i) => new((i - 1) * 1.5f, 0.5f, 8 * 3f + 1);

    // The food's throw number n: from pan n % 8 towards the next, a little off so landings vary.
    private static (Vector3 From, Vector3 Velocity) Throw(int n)
    {
        int pan = n % 8;
        var from = PanAt(pan) + new Vector3(0, 0.4f, 0);
        // The last pan throws to a plate. Throws 7, 15 and 23 pick plates 1, 0 and 2, so all three
        // get their turn.
        var to = pan == 7 ? PlateAt(n % 3) : PanAt(pan + 1);
        float t = 0.8f;
        // Covers the distance in t seconds, with half of g times t (3.924) added upwards to cancel
        // the fall under a gravity of 9.81. Throw 0 goes from (0, 1.4, 0) to (0.42, 1, 3) with a
        // velocity of about (0.33, 3.42, 3.75). The sideways term runs from -0.2 to 0.2, which
        // shifts the landing by up to 0.16.
        var v = (to - from) / t + new Vector3(0.1f * (n % 5 - 2), 0.5f * 9.81f * t, 0);
        return (from, v);
    }

    /// <summary>
    /// The counts are static, so pans, plates and food add to the same totals, and these run on
    /// through all Kiln rounds.
    /// </summary>
    private sealed class Counter : Behaviour, IPhysicsListener
    {
        public static int triggers;
        public static int contacts;

        public void OnTriggerEnter(Collider other) => triggers++;
        public void OnCollisionEnter(Collision collision) => contacts++;
    }

    /// <summary>
    /// Second result of a round, overwritten by whichever round ran last.
    /// </summary>
    private static double s_bytesPerStep;

    public static void Run()
    {
        // Rounds alternate so a busy moment of the machine hits both sides alike; best of each.
        KilnRound();
        // This first pair warms up the code and its times are discarded.
        PeerRound();
        double kiln = double.MaxValue, peer = double.MaxValue, kilnBytes = 0, peerBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            kiln = Math.Min(kiln, KilnRound());
            // Taken from the latest round, so the printed bytes belong to the last one and not
            // necessarily to the fastest.
            kilnBytes = s_bytesPerStep;
            peer = Math.Min(peer, PeerRound());
            peerBytes = s_bytesPerStep;
        }
        // Divides by Rounds + 1 because the warm-up round was counted too; the integer division
        // drops any remainder.
        Console.WriteLine($"per round of {Steps} steps: {Counter.triggers / (Rounds + 1)} trigger entries, {Counter.contacts / (Rounds + 1)} contact entries");
        Console.WriteLine($"{"Kiln physics step (level scene)",-44} {kiln:0.0} µs/step  {kilnBytes:0} bytes/step");
        Console.WriteLine($"{"Jitter2 alone, same scene",-44} {peer:0.0} µs/step  {peerBytes:0} bytes/step");
        Console.WriteLine($"ratio Kiln / Jitter2 alone: {kiln / peer:0.00}   (goal: Kiln at most 100 µs/step; best of {Rounds} rounds each)");
    }

    private static double KilnRound()
    {
        var engine = new Engine();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 12);
        floor.AddComponent<BoxCollider>().size = new Vector3(30, 1, 60);
        for (int i = 0; i < 8; i++)
        {
            var pan = new GameObject("Pan" + i);
            pan.transform.position = PanAt(i);
            pan.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
            pan.AddComponent<Rigidbody>().isKinematic = true;
            for (int p = 0; p < s_panParts.Length; p++)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(pan.transform, false);
                // Local to the pan, so the part follows the pan's position and its turn about Y.
                part.transform.localPosition = s_panParts[p];
                part.AddComponent<BoxCollider>().size = s_panSizes[p];
            }
            var catcher = pan.AddComponent<BoxCollider>();
            catcher.isTrigger = true;
            // Spans 0.05 to 0.35 above the pan's origin and fits between the walls, so food has to
            // come inside the pan to touch it.
            catcher.center = new Vector3(0, 0.2f, 0);
            catcher.size = new Vector3(1, 0.3f, 1);
            pan.AddComponent<Counter>();
        }
        for (int i = 0; i < 3; i++)
        {
            var plate = new GameObject("Plate" + i);
            plate.transform.position = PlateAt(i);
            plate.AddComponent<BoxCollider>().size = new Vector3(1, 0.1f, 1);
            var zone = plate.AddComponent<BoxCollider>();
            zone.isTrigger = true;
            // Starts at 0.05, exactly the plate's top surface, and reaches up to 0.25.
            zone.center = new Vector3(0, 0.15f, 0);
            zone.size = new Vector3(1, 0.2f, 1);
            plate.AddComponent<Counter>();
        }
        var food = new GameObject("Food");
        food.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = food.AddComponent<Rigidbody>();
        food.AddComponent<Counter>();
        var sw = new Stopwatch();
        // Read after the scene is built, so set-up allocations are left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < Steps; s++)
        {
            // Step 0 already throws, so the food has a position and velocity before the first
            // step. 20,000 steps make 445 throws.
            if (s % ThrowEvery == 0)
            {
                var (from, v) = Throw(s / ThrowEvery);
                rb.position = from;
                rb.velocity = v;
            }
            // The stopwatch adds up the frames alone; the throw above stays outside the time.
            sw.Start();
            engine.Frame(Dt);
            sw.Stop();
        }
        s_bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
        engine.Shutdown();
        return sw.Elapsed.TotalMicroseconds / Steps;
    }

    /// <summary>
    /// Rejects a pair when either shape is a registered sensor, so sensors never push the food and
    /// no trigger entries are reported on this side.
    /// </summary>
    private sealed class SensorFilter(HashSet<RigidBodyShape> sensors) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => !(a is RigidBodyShape sa && sensors.Contains(sa)) && !(b is RigidBodyShape sb && sensors.Contains(sb));
    }

    private static double PeerRound()
    {
        var sensors = new HashSet<RigidBodyShape>();
        // The filter keeps a reference to this set, so sensors added to it later are seen as well.
        var world = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new SensorFilter(sensors) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(30, 1, 60));
        floor.Position = new JVector(0, -0.5f, 12);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < 8; i++)
        {
            var pan = world.CreateRigidBody();
            for (int p = 0; p < s_panParts.Length; p++)
            {
                var size = s_panSizes[p];
                var part = s_panParts[p];
                // Preserve skips recomputing mass and inertia for each part, which a body that
                // ends up kinematic doesn't need.
                pan.AddShape(new TransformedShape(new BoxShape(size.X, size.Y, size.Z), new JVector(part.X, part.Y, part.Z)), MassInertiaUpdateMode.Preserve);
            }
            var catcher = new TransformedShape(new BoxShape(1, 0.3f, 1), new JVector(0, 0.2f, 0));
            // Registers the transformed shape, because that is the object added to the body and
            // met by the filter; the inner box would not match.
            sensors.Add(catcher);
            pan.AddShape(catcher, MassInertiaUpdateMode.Preserve);
            var at = PanAt(i);
            pan.Position = new JVector(at.X, at.Y, at.Z);
            pan.Orientation = JQuaternion.CreateRotationY(i * 0.2f);
            pan.MotionType = MotionType.Kinematic;
        }
        for (int i = 0; i < 3; i++)
        {
            var plate = world.CreateRigidBody();
            plate.AddShape(new BoxShape(1, 0.1f, 1), MassInertiaUpdateMode.Preserve);
            var zone = new TransformedShape(new BoxShape(1, 0.2f, 1), new JVector(0, 0.15f, 0));
            sensors.Add(zone);
            plate.AddShape(zone, MassInertiaUpdateMode.Preserve);
            var at = PlateAt(i);
            plate.Position = new JVector(at.X, at.Y, at.Z);
            plate.MotionType = MotionType.Static;
        }
        var food = world.CreateRigidBody();
        // Uses the default mass update, unlike the pans and plates, because the food is the one
        // dynamic body and needs mass from its shape.
        food.AddShape(new SphereShape(0.2f));
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < Steps; s++)
        {
            if (s % ThrowEvery == 0)
            {
                var (from, v) = Throw(s / ThrowEvery);
                food.Position = new JVector(from.X, from.Y, from.Z);
                food.Velocity = new JVector(v.X, v.Y, v.Z);
            }
            sw.Start();
            // Single-threaded stepping keeps the work on the thread whose allocations are counted.
            world.Step(Dt, multiThread: false);
            sw.Stop();
        }
        s_bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
        // Frees the world's native memory before the next round builds another.
        world.Dispose();
        return sw.Elapsed.TotalMicroseconds / Steps;
    }
}
