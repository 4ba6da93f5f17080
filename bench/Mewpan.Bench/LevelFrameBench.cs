/*
 * Times three ways of showing one animated scene: the engine's frame and backend, raylib alone,
 * and raylib through an off-screen texture. Run opens the window, has Build fill the scene and a
 * World list its contents, and gives that World to a Peer, which uploads its own copy of the
 * meshes. Each timed frame advances a shared clock, poses the cats and draws, while Measure turns
 * a round into per-frame averages. Allocation is counted in a separate pass, and the medians and
 * ratios are printed last.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Desktop;
using Kiln.Desktop.Scene3D;
using Kiln.Rendering;
using Kiln.Rendering.Models;
using Kiln.Templates;
using Raylib_cs;
using Transform = Kiln.Core.Transform;
using Material = Kiln.Rendering.Material;

namespace Mewpan.Bench;

/// <summary>
/// A level-like frame in the window: 8 pans, a food, 3 clothed skinned cats on plates and 60
/// scenery pieces, the cats posed by a clip every frame. The peer is a plain raylib program
/// drawing the same meshes with the same shaders straight into the window, skinning the same
/// cats with the same loop. Rounds alternate; CPU time of the whole process and wall time per frame.
/// </summary>
public static partial class LevelFrameBench
{
    /// <summary>
    /// Each variant gets 5 samples of 240 frames, 1,200 in all; the median over the samples is what
    /// gets printed.
    /// </summary>
    private const int Rounds = 5;
    private const int FramesPerRound = 240;

    /// <summary>
    /// Returns 1 when no window can be opened and 0 once the results are printed, whatever the
    /// ratios are.
    /// </summary>
    public static int Run()
    {
        using var window = BenchWindow.Open(540, 960, "Mewpan level bench", "mewpan-bench-level");
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        var backend = window.Backend;
        var p = ModelBenchWorld.Open(engine);
        // The plain program draws no blob shadows, so neither side does here.
        BlobShadow.Enabled = false;
        var world = Build(engine, p);
        // The peer takes its copy of the renderer list here, so the world must be complete by now.
        var peer = new Peer(world);

        var oursCpu = new List<double>();
        var oursWall = new List<double>();
        var peerCpu = new List<double>();
        var peerWall = new List<double>();
        var texCpu = new List<double>();
        var texWall = new List<double>();
        // Shared by all three variants and advanced by a fixed 1/60 per frame, so the animation
        // does not depend on how fast frames run. One round covers 240 / 60 = 4 seconds of it.
        float t = 0;
        void Ours()
        {
            t += 1f / 60;
            // Posing is part of the timed work in all variants, so it adds the same kind of cost
            // to both sides of each ratio.
            world.Pose(t);
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            backend.Draw(engine.Rendering.Model);
            Raylib.EndDrawing();
        }
        void Plain()
        {
            t += 1f / 60;
            world.Pose(t);
            peer.Frame();
        }
        // Warm-up: null lists throw the figures away. The peer also compiles its shaders during
        // its warm-up, on first use.
        Measure(60, null, null, Ours);
        Measure(60, null, null, Plain);
        void PlainViaTexture()
        {
            t += 1f / 60;
            world.Pose(t);
            peer.Frame(viaTexture: true);
        }
        // The variants take turns inside each round, so a slow drift in machine speed reaches all
        // three lists instead of one.
        for (int r = 0; r < Rounds; r++)
        {
            Measure(FramesPerRound, oursCpu, oursWall, Ours);
            Measure(FramesPerRound, peerCpu, peerWall, Plain);
            Measure(FramesPerRound, texCpu, texWall, PlainViaTexture);
        }
        // What the engine's frame allocates (the bench's own posing aside).
        long allocated = 0;
        for (int i = 0; i < 60; i++)
        {
            t += 1f / 60;
            world.Pose(t);
            // Read after Pose so that posing is not counted. The counter covers the current thread
            // only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            backend.Draw(engine.Rendering.Model);
            Raylib.EndDrawing();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        allocated /= 60;
        // Sums the passes of the last frame drawn, not an average over the run.
        int items = engine.Rendering.Model.Passes.ToArray().Sum(x => x.MeshCount);
        // Must happen while the window is open, since it frees GPU objects; the window itself
        // closes when the method returns.
        peer.Dispose();

        Console.WriteLine($"level-frame: 540x960, {items} draw items after culling, {Rounds} x {FramesPerRound} frames each, median per frame");
        Console.WriteLine($"  ours   CPU {BenchWorld.Median(oursCpu),7:F3} ms   wall {BenchWorld.Median(oursWall),7:F3} ms   ({allocated} bytes allocated per frame)");
        Console.WriteLine($"  plain  CPU {BenchWorld.Median(peerCpu),7:F3} ms   wall {BenchWorld.Median(peerWall),7:F3} ms");
        Console.WriteLine($"  plain through an off-screen texture  CPU {BenchWorld.Median(texCpu),7:F3} ms   wall {BenchWorld.Median(texWall),7:F3} ms");
        Console.WriteLine($"  ratio to plain     CPU {BenchWorld.Median(oursCpu) / BenchWorld.Median(peerCpu),7:F2}      wall {BenchWorld.Median(oursWall) / BenchWorld.Median(peerWall),7:F2}");
        Console.WriteLine($"  ratio to plain through a texture  CPU {BenchWorld.Median(oursCpu) / BenchWorld.Median(texCpu),7:F2}      wall {BenchWorld.Median(oursWall) / BenchWorld.Median(texWall),7:F2}");
        return 0;
    }

    /// <summary>Per frame, in rounds of <paramref name="frames"/>: CPU of the whole process and wall time, averaged over the round.</summary>
    private static void Measure(int frames, List<double>? cpu, List<double>? wall, Action frame)
    {
        var proc = Process.GetCurrentProcess();
        // Process caches its figures, so each read of the processor time needs a Refresh first.
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        // Taken before the second Refresh, which keeps that call out of the wall time.
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        proc.Refresh();
        // Processor time adds up all threads, so it can exceed wall time: 240 frames using 720 ms
        // of CPU give 3 ms per frame even if the round lasted 480 ms.
        cpu?.Add((proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames);
        wall?.Add(ms / frames);
    }

    /// <summary>The objects both sides draw: renderers for ours, the same meshes and materials for the peer.</summary>
    private sealed class World
    {
        public readonly List<Renderer> Renderers = new();
        public readonly List<(ClipData Clip, Transform Root)> Clips = new();
        public Camera Camera = null!;

        /// <summary>
        /// Moves the bones to time t. Call it before drawing, because the peer reads bone matrices
        /// at the start of its frame.
        /// </summary>
        public void Pose(float t)
        {
            foreach (var (clip, root) in Clips)
            {
                ModelInstances.Sample(clip, t, root);
            }
        }
    }

    private static World Build(Engine engine, Kiln.Assets.AssetPackage p)
    {
        var w = new World();
        var camGo = new GameObject("Camera");
        w.Camera = camGo.AddComponent<Camera>();
        w.Camera.fieldOfView = 40;
        camGo.transform.position = new Vector3(0, 6, 9);
        camGo.transform.LookAt(new Vector3(0, 0, -3));
        // Lights the engine's side only; the peer uses the constant light values in its Frame.
        new GameObject("Sun").AddComponent<Light>().transform.localEulerAngles = new Vector3(50, -30, 0);
        T Load<T>(string a) where T : class => p.LoadAssetSync<T>(ResConfig.ResPath + a).GetAssetObject<T>()!;
        GameObject Make(string template, Vector3 at, float yaw = 0)
        {
            var go = DocumentBuilder.Instantiate(Load<ObjectDocument>(template));
            go.transform.position = at;
            go.transform.localEulerAngles = new Vector3(0, yaw, 0);
            return go;
        }
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four. Integer division makes -i / 4 equal 0 for pans 0 to 3 and -1 for 4
            // to 7, so z is -1 or -2.6, and x runs from -1.95 to 1.95.
            var pan = Make("Prefabs/Items/Pot.prefab", new Vector3((i % 4 - 1.5f) * 1.3f, 0.9f, -i / 4 * 1.6f - 1));
            // Materials match sub-meshes by index. The six pot materials wrap, so pans 6 and 7
            // reuse the first two.
            pan.GetComponentInChildren<MeshRenderer>()!.sharedMaterials = new[] { Load<Material>($"Materials/Pot/Pot_100{i % 6 + 1}.mat"), Load<Material>("Materials/Pot/Handle.mat") };
        }
        Make("Prefabs/Food/Food_5003.prefab", new Vector3(0, 1.6f, 0));
        string[] cats = { "2001", "2004", "2007" }, clothes = { "3002", "3005", "3010" };
        for (int i = 0; i < 3; i++)
        {
            var plate = Make("Prefabs/Items/Plate.prefab", new Vector3((i - 1) * 1.4f, 0.9f, 1.5f));
            plate.GetComponentInChildren<MeshRenderer>()!.sharedMaterial = Load<Material>($"Materials/Plate/Plate_400{i + 1}.mat");
            var cat = ModelBenchWorld.Cat(p, cats[i], clothes[i], big: i != 1);
            // The topmost transform is placed, while the clip below is sampled on the cat's own
            // transform.
            cat.transform.root.position = new Vector3((i - 1) * 1.4f, 0.93f, 1.2f);
            w.Clips.Add((ModelBenchWorld.Clip(cat, i == 1 ? "Idle0" : "Idle1"), cat.transform));
        }
        string[] pieces = { "Shelf", "Counter", "Window" };
        var kitchen = Load<Material>("Materials/Scene/Kitchen.mat");
        for (int i = 0; i < 60; i++)
        {
            var model = Load<ModelData>($"Models/Scene/Kitchen/{pieces[i % 3]}.glb");
            var piece = ModelInstances.Instantiate(model, _ => kitchen);
            // Six rows of ten behind the pans. Piece 23 is a Window in column 3 of row 2, at x =
            // -2.7 and z = -7.
            piece.transform.position = new Vector3((i % 10 - 4.5f) * 1.8f, 0, -4 - i / 10 * 1.5f);
        }
        engine.Frame(1f / 60);
        // A snapshot taken after one engine frame; renderers added to the scene later would be
        // drawn by the engine but not by the peer.
        w.Renderers.AddRange(engine.Scenes.activeScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<Renderer>()));
        return w;
    }
}
