using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Kiln.Rendering.Models;
using Kiln.UI;
using Raylib_cs;
using KColor = Kiln.Core.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Mewpan.Bench;

/// <summary>
/// The cat page in the window: its 3D cat (animated, skinned, dressed) seen by its own camera
/// into a picture, the 9-cell cat list and the rest of the page, against a plain raylib loop that
/// samples the same clip, skins the same meshes with the same loop, draws them into a render
/// texture with raylib's own material and then draws the page's very quads, images and texts
/// with the picture in the 3D view's place. Rounds alternate; CPU of the process and wall time.
/// </summary>
public static partial class CatPageFrameBench
{
    private const int Rounds = 5;
    private const int FramesPerRound = 200;

    public static int Run()
    {
        int w = MewpanGame.Definition.WindowWidth, h = MewpanGame.Definition.WindowHeight;
        using var window = BenchWindow.Open(w, h, "Mewpan cat page bench", "mewpan-bench-cats", fonts: true);
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        var backend = window.Backend;
        ModelBenchWorld.Open(engine);
        Tables();
        new Kiln.Core.GameObject("Sun").AddComponent<Light>().transform.localEulerAngles = new Vector3(50, -30, 0);
        StageCamera.Ensure();
        UiPackages.Add();
        var data = new PlayerData();
        data.NewCatData();
        data.NewClotheData();
        data.NewFoodData();
        data.FindCat("2001")!.wear_cloth_serial_no = "3002";
        GameData.player_data = data;
        var ui = PaneManager.GetUI<CatInfoUI>("Page", "page_cat");
        PaneManager.OpenUI(ui);
        BenchWorld.Pump(engine, () => ui.cat_model is not null);
        // The menu's driver slides pages in; here the page is put in place at once.
        ui.is_animing = false;
        ui.view.x = ui.CenterX;
        for (int i = 0; i < 30; i++)
        {
            GameFrame(engine, backend);
        }

        var peer = new Peer(engine, ui);
        var game = new List<double>();
        var plain = new List<double>();
        var gameCpu = new List<double>();
        var plainCpu = new List<double>();
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            Measure(peer.Frame, plain, plainCpu);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(() => GameFrame(engine, backend), game, gameCpu);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerRound;
        }
        int meshes = engine.Rendering.Model.Passes.ToArray().Sum(p => p.MeshCount);
        int uiItems = engine.Rendering.Model.Passes.ToArray().Sum(p => p.UiCount);
        peer.Dispose();

        double g = BenchWorld.Median(game), p = BenchWorld.Median(plain);
        double gc = BenchWorld.Median(gameCpu), pc = BenchWorld.Median(plainCpu);
        Console.WriteLine($"cat-page-frame: {w}x{h}, {meshes} mesh items, {uiItems} UI items, {ui.cat_list.numItems} list cells, {Rounds} x {FramesPerRound} frames, medians per frame");
        Console.WriteLine($"  plain raylib   wall {p:F3} ms   cpu {pc:F3} ms");
        Console.WriteLine($"  cat page       wall {g:F3} ms   cpu {gc:F3} ms   {allocated} bytes allocated per frame");
        Console.WriteLine($"  ratio page/plain  wall {g / p:F2}   cpu {gc / pc:F2}");
        return 0;
    }

    private static void Tables()
    {
        var content = ModelBenchWorld.ContentFolder();
        void Put<T>(string key, string file, Func<string, T> parse) where T : ICSV
        {
            var table = new CSVData<T>();
            table.SetData(File.ReadAllText(Path.Combine(content, file)), parse);
            CSVManager.Init().csv_data[key] = table;
        }
        Put(GameData.CatCSV, "CatData.csv", GameCSVParse.ParseCatCSV);
        Put(GameData.CatProcessCSV, "CatProcessData.csv", GameCSVParse.ParseCatProcessCSV);
        Put(GameData.FoodCSV, "FoodData.csv", GameCSVParse.ParseFoodCSV);
    }

    private static void GameFrame(Engine engine, DesktopBackend backend)
    {
        engine.Frame(1f / 60f);
        Raylib.BeginDrawing();
        backend.Draw(engine.Rendering.Model);
        Raylib.EndDrawing();
    }

    private static void Measure(Action frame, List<double> wall, List<double> cpu)
    {
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < FramesPerRound; i++)
        {
            process.Refresh();
            var c0 = process.TotalProcessorTime;
            long t = Stopwatch.GetTimestamp();
            frame();
            wall.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - c0).TotalMilliseconds);
        }
    }

    private static RColor ToRaylib(KColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
