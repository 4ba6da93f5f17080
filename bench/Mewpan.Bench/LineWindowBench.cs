using System.Numerics;
using Kiln;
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
/// Waving lines in the window, a whole frame each: ours is the engine's frame (each line's points
/// set, its camera-facing strip built, uploaded and drawn through the desktop backend). The peer is
/// a plain raylib program moving the same points and drawing the same strips as textured quads of
/// raylib's batch, with the same texture and blending. Rounds alternate; CPU time of the whole
/// process per frame.
/// </summary>
public static partial class LineWindowBench
{
    private const int Lines = 16;
    private const int Points = 64;
    private const float Width = 0.15f;
    private const int Rounds = 5;
    private const int FramesPerRound = 300;
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Mewpan line bench");
        Raylib.SetTargetFPS(0);
        var backend = new DesktopBackend();
        var engine = new Engine(new AppInfo { ProductName = "MewpanBench", PersistentDataPath = Path.Combine(Path.GetTempPath(), "mewpan-bench-lines") });
        Screen.SetSize(540, 960);
        engine.Rendering.Backend = backend;
        engine.Render = () => engine.Rendering.Compose(Screen.width, Screen.height);
        BlobShadow.Enabled = false;

        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.backgroundColor = new Color(0.98f, 0.93f, 0.86f);
        var lines = new LineRenderer[Lines];
        for (int l = 0; l < Lines; l++)
        {
            var line = new GameObject("line " + l).AddComponent<LineRenderer>();
            line.positionCount = Points;
            line.widthMultiplier = Width;
            line.colorGradient = Gradient.Between(StartColor, EndColor);
            lines[l] = line;
        }
        var strip = lines[0].drawMaterial.mainTexture!;
        var peer = new Peer(strip, cam.fieldOfView);
        var points = new Vector3[Points];
        float oursTime = 0;

        void Ours()
        {
            oursTime += Dt;
            for (int l = 0; l < Lines; l++)
            {
                Wave(l, oursTime, points);
                lines[l].SetPositions(points);
            }
            engine.Frame(Dt);
            Raylib.BeginDrawing();
            backend.Draw(engine.Rendering.Model);
            Raylib.EndDrawing();
        }
        ParticleWindowBench.Measure(180, null, Ours);
        ParticleWindowBench.Measure(180, null, peer.Frame);
        var ours = new List<double>();
        var plain = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            ParticleWindowBench.Measure(FramesPerRound, ours, Ours);
            ParticleWindowBench.Measure(FramesPerRound, plain, peer.Frame);
        }
        peer.Dispose();
        engine.Shutdown();
        backend.Dispose();
        Raylib.CloseWindow();

        double o = BenchWorld.Median(ours), p = BenchWorld.Median(plain);
        Console.WriteLine($"lines-window: 540x960, {Lines} lines of {Points} points, moving every frame; {Rounds} x {FramesPerRound} frames each, median CPU per frame");
        Console.WriteLine($"  ours                                  {o,7:F3} ms");
        Console.WriteLine($"  plain textured strips                 {p,7:F3} ms   ratio ours/plain {o / p:F2}");
        return 0;
    }

    private static readonly Color StartColor = new(1f, 0.55f, 0.2f, 1f);
    private static readonly Color EndColor = new(1f, 0.9f, 0.4f, 0.3f);

    /// <summary>Line <paramref name="l"/>'s points at time <paramref name="t"/>: a wave across the view, stacked with the others.</summary>
    private static void Wave(int l, float t, Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float x = -2.2f + 4.4f * i / (points.Length - 1);
            float y = -3.6f + 0.48f * l + 0.2f * MathF.Sin(x * 2.5f + t * 3f + l);
            points[i] = new Vector3(x, y, 0.3f * MathF.Cos(x + t));
        }
    }
}
