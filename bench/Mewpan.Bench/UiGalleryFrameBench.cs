/*
 * Draws the same page content through the engine and through bare raylib calls, and prints median
 * wall and CPU time per frame with their ratios. Run opens the window, loads the UI packages,
 * opens the page and lets it advance before Snapshot turns the render model into lists that
 * PlainFrame replays. Measure times either side and appends to lists that Run owns. The window has
 * to be open before the font or a texture is loaded, and Snapshot needs a frame already composed,
 * because it reads the model that frame left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Kiln.UI;
using Raylib_cs;
using KColor = Kiln.Core.Color;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Mewpan.Bench;

/// <summary>
/// The gallery page in the window (engine frame, toolkit, render model, backend, present)
/// against a plain raylib loop drawing the very same quads, images and texts straight into the
/// same window from the same atlas textures and font; rounds alternate. CPU time is the
/// process's (the software rasteriser's threads included), wall time per frame as well.
/// </summary>
public static class UiGalleryFrameBench
{
    private const int Rounds = 5;
    /// <summary>
    /// Five rounds of 200 give 1000 wall samples a side but only five CPU samples, since Measure
    /// adds one CPU figure per round.
    /// </summary>
    private const int FramesPerRound = 200;

    /// <summary>
    /// Dest holds the centre of the quad in X and Y, not its corner, so that Turn, in degrees, can
    /// rotate about it; a null Texture means a solid rectangle.
    /// </summary>
    private readonly record struct Quad(Rectangle Dest, Rectangle Source, Texture2D? Texture, RColor Tint, float Radius, float Turn);

    private readonly record struct Label(string Text, Vector2 At, float Size, float Spacing, RColor Tint);

    public static int Run()
    {
        int w = MewpanGame.Definition.WindowWidth, h = MewpanGame.Definition.WindowHeight;
        using var window = BenchWindow.Open(w, h, "Mewpan bench", "", fonts: true);
        if (window is null)
        {
            return 1;
        }
        var engine = window.Engine;
        var backend = window.Backend;
        StageCamera.Ensure();
        UiPackages.Add();
        var ui = PaneManager.GetUI<GalleryUI>("Page", "page_gallery");
        PaneManager.OpenUI(ui);
        // Thirty steps of 1/60 s move the page half a second past its opening before anything is
        // captured or timed.
        for (int i = 0; i < 30; i++)
        {
            GameFrame(engine, backend);
        }

        var (quads, labels, textures) = Snapshot(engine);
        var font = LoadFont();
        var game = new List<double>();
        var plain = new List<double>();
        var gameCpu = new List<double>();
        var plainCpu = new List<double>();
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            Measure(() => PlainFrame(quads, labels, font), plain, plainCpu);
            long frameBytes = 0;
            Measure(() =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameFrame(engine, backend);
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }, game, gameCpu);
            // Integer division drops the fraction, so 150 bytes over 200 frames shows as 0; the
            // report gets the last round's value.
            allocated = frameBytes / FramesPerRound;
        }
        // The font and textures are released here, before the using declaration disposes the
        // window at the end of Run.
        Raylib.UnloadFont(font);
        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        double g = BenchWorld.Median(game), p = BenchWorld.Median(plain);
        double gc = BenchWorld.Median(gameCpu), pc = BenchWorld.Median(plainCpu);
        Console.WriteLine($"ui-gallery-frame: {w}x{h}, {quads.Count} quads and {labels.Count} text lines, {Rounds} x {FramesPerRound} frames, medians per frame");
        Console.WriteLine($"  plain raylib   wall {p:F3} ms   cpu {pc:F3} ms");
        Console.WriteLine($"  gallery page   wall {g:F3} ms   cpu {gc:F3} ms   {allocated} bytes allocated per frame");
        Console.WriteLine($"  ratio gallery/plain  wall {g / p:F2}   cpu {gc / pc:F2}");
        return 0;
    }

    private static void GameFrame(Engine engine, DesktopBackend backend)
    {
        engine.Frame(1f / 60f);
        Raylib.BeginDrawing();
        backend.Draw(engine.Rendering.Model);
        Raylib.EndDrawing();
    }

    private static void PlainFrame(List<Quad> quads, List<Label> labels, Font font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        foreach (var q in quads)
        {
            if (q.Texture is Texture2D t)
            {
                // The origin is half the size, which puts the centre at Dest.X and Dest.Y: an
                // unturned 100 x 40 quad at (200, 100) covers 150 to 250 across and 80 to 120
                // down.
                Raylib.DrawTexturePro(t, q.Source, q.Dest, new Vector2(q.Dest.Width / 2, q.Dest.Height / 2), q.Turn, q.Tint);
            }
            else
            {
                var d = q.Dest;
                float shorter = MathF.Min(d.Width, d.Height);
                // raylib wants roundness as a share of half the shorter side, so radius 10 on an
                // 80 x 40 quad becomes 2 * 10 / 40 = 0.5; an empty quad gets 0 instead of a
                // division by zero.
                Raylib.DrawRectangleRounded(new Rectangle(d.X - d.Width / 2, d.Y - d.Height / 2, d.Width, d.Height), shorter > 0 ? 2 * q.Radius / shorter : 0, 8, q.Tint);
            }
        }
        foreach (var l in labels)
        {
            Raylib.DrawTextEx(font, l.Text, l.At, l.Size, l.Spacing, l.Tint);
        }
        Raylib.EndDrawing();
    }

    // What the game's last frame drew, as plain raylib calls.
    private static (List<Quad>, List<Label>, List<Texture2D>) Snapshot(Engine engine)
    {
        var quads = new List<Quad>();
        var labels = new List<Label>();
        // The peer's own copies of the atlas pages the game's items name.
        var byHandle = new Dictionary<int, Texture2D>();
        foreach (var package in UIPackage.packages)
        {
            foreach (var item in package.items)
            {
                if (item.sprite?.texture?.texture is Kiln.Rendering.Texture2D page)
                {
                    var handle = engine.Rendering.Upload(page);
                    // Sprites can share a page, so each handle id is uploaded once; quads in the
                    // model name their texture by the same id.
                    if (!byHandle.ContainsKey(handle.Id))
                    {
                        byHandle[handle.Id] = Upload(page);
                    }
                }
            }
        }
        foreach (var pass in engine.Rendering.Model.Passes)
        {
            foreach (var item in pass.Ui)
            {
                var c = ToRaylib(item.Color);
                if (item.Kind == UiItemKind.Quad)
                {
                    var b = item.Rect;
                    Texture2D? tex = !item.Texture.IsNone && byHandle.TryGetValue(item.Texture.Id, out var t) ? t : null;
                    var source = tex is Texture2D tx ? new Rectangle(item.Uv.x * tx.Width, item.Uv.y * tx.Height, item.Uv.width * tx.Width, item.Uv.height * tx.Height) : default;
                    // The angle comes from the first row of the transform: M11 = 0 with M12 = 1
                    // gives 90 degrees.
                    quads.Add(new Quad(new Rectangle(b.center.X, b.center.Y, b.width, b.height), source, tex, c, item.CornerRadius,
                        MathF.Atan2(item.Transform.M12, item.Transform.M11) * 180f / MathF.PI));
                }
                else if (item.Text is TextRun run && run.Font is not null)
                {
                    foreach (var line in run.Lines)
                    {
                        // DrawTextEx places text by its top, so the ascender, scaled from the
                        // font's pixel size to the run's size, is taken off the baseline: ascender
                        // 72 at pixel size 96 and run size 24 is 18, and a baseline of 30 gives a
                        // top of 12.
                        float top = line.Baseline - run.Font.Ascender * run.Style.Size / run.Font.PixelSize;
                        labels.Add(new Label(run.Source.Substring(line.Start, line.Length), new Vector2(run.Box.x + line.X, run.Box.y + top), run.Style.Size, run.Style.LetterSpacing, c));
                    }
                }
            }
        }
        return (quads, labels, byHandle.Values.ToList());
    }

    /// <summary>
    /// The array stays pinned only while raylib copies the pixels to the graphics card. The image
    /// is not unloaded, because its memory belongs to the managed array; the returned texture is
    /// the caller's to unload.
    /// </summary>
    private static unsafe Texture2D Upload(Kiln.Rendering.Texture2D source)
    {
        fixed (byte* data = source.pixels)
        {
            var image = new Image { Data = data, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private static Font LoadFont()
    {
        var entry = FontCatalog.Load(FontCatalog.DefaultFolder).Fonts[0];
        var codepoints = entry.Codepoints.ToArray();
        return Raylib.LoadFontEx(entry.Path, 96, codepoints, codepoints.Length);
    }

    // Wall time per frame, and the process's CPU time over the round spread over its frames.
    private static void Measure(Action frame, List<double> wall, List<double> cpu)
    {
        double cpu0 = ProcessCpu.Milliseconds();
        for (int i = 0; i < FramesPerRound; i++)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            wall.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        cpu.Add((ProcessCpu.Milliseconds() - cpu0) / FramesPerRound);
    }

    /// <summary>
    /// Rounds and then clamps before the cast, so 0.5 becomes 128 and an overbright 1.2 (306) stays
    /// at 255 instead of falling outside a byte.
    /// </summary>
    private static RColor ToRaylib(KColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
