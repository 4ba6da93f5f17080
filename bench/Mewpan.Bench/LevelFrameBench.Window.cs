using System.Diagnostics;
using System.Globalization;
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using Kiln.Rendering;
using Kiln.Templates;
using Raylib_cs;

namespace Mewpan.Bench;

public static partial class LevelFrameBench
{
    private const int WindowRounds = 5;
    private const int WindowFrames = 240;

    /// <summary>
    /// level-window: the real level 30 played by the bot in the window (pans, cats, plates, food,
    /// effects, the HUD), booted as the game boots, against the plain raylib program of level-frame
    /// drawing the meshes the level's camera saw (same models, shaders and materials, one draw a
    /// sub-mesh, the cats skinned by the same loop) and then the frame's very UI quads and texts.
    /// The peer is rebuilt from the level before each of its rounds, so it draws what the level
    /// showed then. Rounds alternate; CPU time of the whole process and wall time per frame.
    /// </summary>
    public static int RunWindow(string[] args)
    {
        if (args is [_, "--record", var dir])
        {
            return CommandLine.Launch(new List<string> { "--headless", "--autoplay", "--frames", "1200", "--data-dir", dir }, MewpanGame.Definition,
                () => throw new InvalidOperationException("headless only"), TextWriter.Null, Console.Error);
        }
        BootToMenuBench.CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-level-window-").FullName;
        try
        {
            var record = Path.Combine(root, "record");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var a in new[] { typeof(LevelFrameBench).Assembly.Location, "level-window", "--record", record })
            {
                start.ArgumentList.Add(a);
            }
            using (var p = Process.Start(start)!)
            {
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
            }
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(record, "playerdata.json"), Path.Combine(data, "playerdata.json"));
            return Window(data);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int Window(string data)
    {
        var def = MewpanGame.Definition;
        using var window = BenchWindow.Open(def.WindowWidth, def.WindowHeight, "Mewpan level window bench", data, fonts: true, productName: def.ProductName,
            streamingAssets: Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        // What the host does before the boot: settings, components, the UI's layer, one seed.
        foreach (var asm in def.ComponentAssemblies)
        {
            Settings.DeclareFrom(asm);
            ComponentTypes.Register(asm);
        }
        Settings.Current = Settings.FromValues(new Dictionary<string, string>());
        Rng.InitState(1);
        Clock.UseSystem();
        Screen.DesignWidth = def.DesignWidth;
        Kiln.UI.StageCamera.Layer = def.StageCameraLayer;
        Kiln.UI.StageCamera.Depth = def.StageCameraDepth;
        // The plain program draws no blob shadows, so neither side does here.
        BlobShadow.Enabled = false;
        var options = new HostOptions
        {
            Autoplay = true,
            Seed = 1,
            DataDir = data,
            GameFlags = new Dictionary<string, string?> { [MewpanGame.LevelFlag] = LevelRunBench.Level.ToString(CultureInfo.InvariantCulture) },
        };
        def.Boot(engine, options);
        bool InPlay() => GameManager.Init().game is { } g && g && g.Begun && g.Ended is null;
        int waited = 0;
        while (!InPlay() && waited++ < 3000)
        {
            window.Frame();
        }
        if (!InPlay())
        {
            Console.Error.WriteLine("level-window: the level never began");
            return 1;
        }
        for (int i = 0; i < 120; i++)
        {
            window.Frame();
        }

        var oursCpu = new List<double>();
        var oursWall = new List<double>();
        var peerCpu = new List<double>();
        var peerWall = new List<double>();
        long allocated = 0;
        int oursItems = 0, peerDraws = 0, uiQuads = 0, uiLines = 0, tries = 0;
        while (oursCpu.Count < WindowRounds && tries++ < WindowRounds * 6)
        {
            // A round of ours counts only when the level was in play all through it.
            while (!InPlay())
            {
                window.Frame();
            }
            bool whole = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (cpu, wall) = Round(() =>
            {
                window.Frame();
                whole &= InPlay();
            });
            if (!whole)
            {
                continue;
            }
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / WindowFrames;
            oursCpu.Add(cpu);
            oursWall.Add(wall);
            oursItems = MainPass(engine)?.MeshCount ?? 0;

            var seen = new World { Camera = Camera.main! };
            foreach (var go in engine.Objects)
            {
                foreach (var r in go.GetComponents<Renderer>())
                {
                    if (r is MeshRenderer or SkinnedMeshRenderer && r.isActiveAndEnabled && r.isVisible)
                    {
                        seen.Renderers.Add(r);
                    }
                }
            }
            var peer = new Peer(seen);
            using var ui = new UiSnapshot(engine);
            (cpu, wall) = Round(() => peer.Frame(overlay: ui.Draw));
            peerCpu.Add(cpu);
            peerWall.Add(wall);
            peerDraws = peer.Draws;
            (uiQuads, uiLines) = (ui.Quads, ui.Lines);
            peer.Dispose();
        }
        if (oursCpu.Count < WindowRounds)
        {
            Console.Error.WriteLine("level-window: the level did not stay in play long enough for the rounds");
            return 1;
        }
        double oc = BenchWorld.Median(oursCpu), pc = BenchWorld.Median(peerCpu), ow = BenchWorld.Median(oursWall), pw = BenchWorld.Median(peerWall);
        Console.WriteLine($"level-window: level {LevelRunBench.Level} in play, {def.WindowWidth}x{def.WindowHeight}; ours {oursItems} mesh items, plain {peerDraws} draws, {uiQuads} UI quads and {uiLines} text lines; {WindowRounds} x {WindowFrames} frames each, medians per frame");
        Console.WriteLine($"  plain raylib   CPU {pc,7:F3} ms   wall {pw,7:F3} ms");
        Console.WriteLine($"  level          CPU {oc,7:F3} ms   wall {ow,7:F3} ms   ({allocated} bytes allocated per frame)");
        Console.WriteLine($"  ratio level/plain   CPU {oc / pc:F2}   wall {ow / pw:F2}");
        return 0;
    }

    private static RenderPass? MainPass(Engine engine)
    {
        foreach (var pass in engine.Rendering.Model.Passes)
        {
            if (ReferenceEquals(pass.Camera, Camera.main))
            {
                return pass;
            }
        }
        return null;
    }

    /// <summary>CPU of the whole process and wall time per frame over one round.</summary>
    private static (double Cpu, double Wall) Round(Action frame)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < WindowFrames; i++)
        {
            frame();
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        proc.Refresh();
        return ((proc.TotalProcessorTime - cpu0).TotalMilliseconds / WindowFrames, ms / WindowFrames);
    }
}
