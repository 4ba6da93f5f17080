/*
 * Runs the game in a window for 90 frames and compares its screenshot with the same boot scene
 * built inside the test process. Shoot makes the picture; the expected places and colours come
 * from the scene's own components, so the checks follow changes to its layout. AssertPixel tests
 * one point, Count counts the pixels of a colour in an area, and Crop turns an area into text so
 * that two pictures can be compared. The last test runs the game without a usable display and
 * reads its refusal.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Desktop;

/// <summary>The real game in a real window (on Xvfb when no display is set), checked by the pixels of its screenshot.</summary>
public sealed class WindowScreenshotTests : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Largest difference allowed in each channel, in byte steps: a wanted 100 accepts 92 to 108.
    /// </summary>
    private const int Tolerance = 8;

    private readonly XDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("mewpan-window-").FullName;

    public WindowScreenshotTests(XDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private Png Shoot(string? lang = null)
    {
        // The language is part of both the picture's name and the data directory, so several shots
        // in one test neither overwrite each other nor share saved data.
        var shot = Path.Combine(_dir, $"boot-{lang ?? "en"}.png");
        var args = new List<string> { "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data-" + (lang ?? "en")) };
        args.AddRange(lang is null ? new[] { "--lang", "en" } : new[] { "--lang", lang });
        var run = GameProcess.Run(_display.Require(), args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot: " + run.Stderr + run.Stdout);
        return Png.Read(shot);
    }

    [WindowFact]
    public void The_boot_scene_shows_the_loading_screen()
    {
        _display.Require();
        var png = Shoot();
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Where things are, from the scene itself laid out for the same window.
        var engine = LoadingScreenTests.BootScene(_dir);
        Screen.SetSize(540, 960);
        // The design space is twice the window's size each way, so a design rectangle 200 wide
        // covers 100 pixels of the screenshot.
        Rect Px(string path) => Object(path).GetComponent<UiRect>()!.designRect.Scaled(0.5f);
        GameObject Object(string path) => LoadingScreenTests.Object(engine, path);
        Color ColorOf(string path) => Object(path).GetComponent<Image>()!.color;

        var bar = Px("Canvas/LoadingBar");
        var track = Px("Canvas/LoadingBar/Track");
        int midY = (int)bar.center.Y;
        // Left of the bar the wall shows: the canvas background between its paper stripes.
        Assert.True(Count(png, new Rect(0, midY, bar.x, 1), ColorOf("Canvas")) >= bar.x / 4, "no canvas background left of the bar");
        // By frame 90 (1.5 s at 60 fps) the boot has finished its eleven loads, so the bar is full.
        AssertPixel(png, (int)track.center.X, midY, ColorOf("Canvas/LoadingBar/Fill"), "the middle of the filled bar");
        // Probes halfway between the left edges of the bar and its track: with those at 40 and 48,
        // the pixel at 44.
        AssertPixel(png, (int)(bar.x + (track.x - bar.x) / 2), midY, ColorOf("Canvas/LoadingBar"), "the bar's rim");

        var labelText = Object("Canvas/LoadingLabel").GetComponent<Text>()!;
        // Only pixels near the full text colour count, so the blended edges of the glyphs mostly
        // fall outside this number.
        Assert.True(Count(png, Px("Canvas/LoadingLabel"), labelText.color) > 150, "the label's text is not drawn");
        var title = Object("Canvas/Title/Name").GetComponent<Text>()!;
        Assert.True(Count(png, Px("Canvas/Title"), title.color) > 2000, "the title is not drawn");

        // Samples every fourth pixel each way, 135 by 240 points; a blank frame would give a
        // single colour.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                colours.Add(png[x, y]);
            }
        }
        Assert.True(colours.Count > 30, $"only {colours.Count} colours: the frame looks blank");
    }

    [WindowFact]
    public void The_loading_label_is_drawn_in_each_language_with_real_glyphs()
    {
        _display.Require();
        // This scene is built in English and only supplies the label's box and colour, which then
        // serve for all three languages.
        var engine = LoadingScreenTests.BootScene(_dir);
        Screen.SetSize(540, 960);
        var label = LoadingScreenTests.Object(engine, "Canvas/LoadingLabel");
        var rect = label.GetComponent<UiRect>()!.designRect.Scaled(0.5f);
        var ink = label.GetComponent<Text>()!.color;

        var crops = new Dictionary<string, string>();
        foreach (var lang in new[] { "en", "zh-CN", "zh-TW" })
        {
            var png = Shoot(lang);
            Assert.True(Count(png, rect, ink) > 150, $"{lang}: no label text drawn");
            crops[lang] = Crop(png, rect);
        }
        // A font without the Chinese glyphs would draw both as the same placeholders.
        Assert.NotEqual(crops["zh-CN"], crops["zh-TW"]);
        Assert.NotEqual(crops["en"], crops["zh-CN"]);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":8731", "DISPLAY=:8731")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_2(string? display, string reason)
    {
        // With null the child has no DISPLAY at all; the other case names a display number on
        // which the test relies on no server answering.
        var run = GameProcess.Run(display, "--frames", "1", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    private static void AssertPixel(Png png, int x, int y, Color want, string what)
    {
        var (r, g, b) = png[x, y];
        var (wr, wg, wb) = ToBytes(want);
        bool near = Math.Abs(r - wr) <= Tolerance && Math.Abs(g - wg) <= Tolerance && Math.Abs(b - wb) <= Tolerance;
        Assert.True(near, $"{what} at ({x}, {y}): got ({r}, {g}, {b}), expected ({wr}, {wg}, {wb})");
    }

    private static int Count(Png png, Rect r, Color want)
    {
        var (wr, wg, wb) = ToBytes(want);
        int n = 0;
        // Bounds are cut to whole pixels and the end is left out, so a span from 10.5 to 12.9
        // covers 10 and 11. The rectangle has to lie inside the picture, as nothing is clipped
        // here.
        for (int y = (int)r.y; y < (int)r.yMax; y++)
        {
            for (int x = (int)r.x; x < (int)r.xMax; x++)
            {
                var (pr, pg, pb) = png[x, y];
                if (Math.Abs(pr - wr) <= Tolerance && Math.Abs(pg - wg) <= Tolerance && Math.Abs(pb - wb) <= Tolerance)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static string Crop(Png png, Rect r)
    {
        // Writes the exact channel values, without the tolerance used elsewhere. The separators
        // keep 1,23 apart from 12,3, so equal strings from the same rectangle mean equal pixels.
        var sb = new System.Text.StringBuilder();
        for (int y = (int)r.y; y < (int)r.yMax; y++)
        {
            for (int x = (int)r.x; x < (int)r.xMax; x++)
            {
                var (pr, pg, pb) = png[x, y];
                sb.Append(pr).Append(',').Append(pg).Append(',').Append(pb).Append(';');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Expects channels from 0 to 1, as nothing is clamped. A half rounds to the even number, so
    /// 0.5 gives 127.5 and then 128.
    /// </summary>
    private static (int R, int G, int B) ToBytes(Color c) => ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));
}
