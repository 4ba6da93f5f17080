using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.App;
using Kiln.Core;
using Kiln.Desktop;
using Kiln.Effects;
using Kiln.Rendering;
using Raylib_cs;
using Camera = Kiln.Rendering.Camera;
using Color = Kiln.Core.Color;

namespace Mewpan.Bench;

/// <summary>
/// 500 live particles in the window, a whole frame each: ours is the engine's frame (the system
/// simulated in LateUpdate, its camera-facing quads built, uploaded and drawn through the desktop
/// backend straight into the window). The peer is a plain raylib program simulating 500 particles
/// by the same rules and drawing them as billboards with the same texture, straight into the
/// window (as it stands, writing depth by accident, and with depth writes really off as ours draws;
/// and through an off-screen texture, for reference). Rounds alternate; CPU time of the whole
/// process per frame.
/// </summary>
public static partial class ParticleWindowBench
{
    private const int Live = 500;
    private const int Rounds = 5;
    private const int FramesPerRound = 300;
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        using var window = BenchWindow.Open(540, 960, "Mewpan particle bench", "mewpan-bench-particles");
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        var backend = window.Backend;
        BlobShadow.Enabled = false;

        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.backgroundColor = new Color(0.98f, 0.93f, 0.86f);
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 1;
        ps.startLifetime = new MinMaxFloat(Lifetime);
        ps.rateOverTime = Live / Lifetime;
        ps.startSpeed = new MinMaxFloat(1, 3);
        ps.startSize = new MinMaxFloat(0.1f, 0.3f);
        ps.gravityModifier = Gravity;
        ps.shape.type = ParticleShapeType.Sphere;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.colorOverLifetime = Gradient.Between(Color.white, Color.clear);
        var dot = ps.drawMaterial.mainTexture!;
        var peer = new Peer(dot, cam.fieldOfView);

        void Ours()
        {
            engine.Frame(Dt);
            Raylib.BeginDrawing();
            backend.Draw(engine.Rendering.Model);
            Raylib.EndDrawing();
        }
        // Warm up to a full, steady population on both sides.
        Measure(180, null, Ours);
        Measure(180, null, () => peer.Frame(false));
        var ours = new List<double>();
        var plain = new List<double>();
        var noDepth = new List<double>();
        var viaTexture = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            Measure(FramesPerRound, ours, Ours);
            Measure(FramesPerRound, plain, () => peer.Frame(false));
            Measure(FramesPerRound, noDepth, () => peer.Frame(false, depthWritesOff: true));
            Measure(FramesPerRound, viaTexture, () => peer.Frame(true));
        }
        int oursLive = ps.particleCount, peerLive = peer.Count;
        peer.Dispose();

        double o = BenchWorld.Median(ours), p = BenchWorld.Median(plain), d = BenchWorld.Median(noDepth), t = BenchWorld.Median(viaTexture);
        Console.WriteLine($"particles-window: 540x960, live particles ours {oursLive}, plain {peerLive}; {Rounds} x {FramesPerRound} frames each, median CPU per frame");
        Console.WriteLine($"  ours                                  {o,7:F3} ms");
        Console.WriteLine($"  plain billboards                      {p,7:F3} ms   ratio ours/plain {o / p:F2}");
        Console.WriteLine($"  plain billboards, depth writes off    {d,7:F3} ms   ratio ours/plain {o / d:F2}");
        Console.WriteLine($"  plain billboards via off-screen texture {t,6:F3} ms   ratio ours/plain {o / t:F2}");
        return 0;
    }

    private const float Lifetime = 2f;
    private const float Gravity = 0.3f;

    /// <summary>CPU time of the whole process per frame, averaged over a round of <paramref name="frames"/>.</summary>
    internal static void Measure(int frames, List<double>? cpu, Action frame)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        proc.Refresh();
        cpu?.Add((proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames);
    }
}
