/*
 * Builds the boot scene without a window, runs one frame at 540 by 960 and checks the composed
 * render model instead of pixels. Each test gets its scene from LoadingScreenTests.BootScene and
 * hands the engine to Frame, then uses TextItem to find what was drawn for a given Text component.
 * The engine's state is partly static, so GameStatics.Reset runs in the constructor and again in
 * Dispose, around each test.
 */
using Kiln;
using Kiln.App;
using Kiln.Gui;
using Kiln.Rendering;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Desktop;

/// <summary>What the boot's loading screen shows, read from the render model a headless frame builds with the game's own font metrics.</summary>
public sealed class BootFrameModelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mewpan-model-").FullName;

    public BootFrameModelTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_dir, true);
    }

    private static RenderModel Frame(Engine engine)
    {
        // Size and fonts are set before the frame runs, so its layout matches the size given to
        // Compose and its text is measured with the real fonts.
        Screen.SetSize(540, 960);
        engine.Rendering.LoadFonts(FontCatalog.DefaultFolder);
        engine.Frame(1f / 60f);
        return engine.Rendering.Compose(540, 960);
    }

    /// <summary>
    /// Matches the text run by reference, so two labels with equal words are not confused; Single
    /// throws if the run is drawn twice or not at all.
    /// </summary>
    private static UiItem TextItem(RenderModel model, Text text)
        => model.AllUi().Single(i => i.Kind == UiItemKind.Text && ReferenceEquals(i.Text, text.Run));

    [Fact]
    public void The_loading_screen_draws_back_to_front_in_the_screen_pass_with_its_texts_laid_out_in_their_boxes()
    {
        var engine = LoadingScreenTests.BootScene(_dir);
        var model = Frame(engine);
        var screen = model.Passes[^1];
        Assert.Equal("Screen UI", screen.Name);
        Assert.True(screen.Target.IsNone);

        // The wall first, filling the window; the counter's front later, over it.
        var ui = model.AllUi();
        var wall = LoadingScreenTests.Object(engine, "Canvas").GetComponent<Image>()!.color;
        Assert.Equal((wall, new Rect(0, 0, 540, 960)), (ui[0].Color, ui[0].Rect));

        var title = TextItem(model, LoadingScreenTests.Object(engine, "Canvas/Title/Name").GetComponent<Text>()!);
        Assert.Equal("Mewpan", title.Text!.Source);
        var titleRect = LoadingScreenTests.Object(engine, "Canvas/Title/Name").GetComponent<Kiln.Gui.UiRect>()!.pixelRect;
        Assert.Equal(titleRect, title.Rect);
        var line = Assert.Single(title.Text!.Lines.ToArray());
        // Centred across its box, laid out with the real font (not estimated metrics).
        Assert.Equal(titleRect.width / 2, line.X + line.Width / 2, 1);
        Assert.False(title.Text.Font!.IsStandIn);
        Assert.Equal("Mewpan".Length, title.Text.Quads.Length);
        // A higher index means drawn later, so the title must come after the first item in the
        // wall's colour.
        Assert.True(ui.IndexOf(title) > ui.FindIndex(i => i.Color == wall), "the title is drawn under the wall");

        // The bar's fill is drawn over its track.
        var fill = LoadingScreenTests.Object(engine, "Canvas/LoadingBar/Fill").GetComponent<Image>()!;
        // The bar starts at zero, so it is half filled here to give the fill something to draw.
        // Compose is called again without another frame, and a fill missing from the list gives
        // index -1, which fails the comparison.
        fill.fillAmount = 0.5f;
        var track = LoadingScreenTests.Object(engine, "Canvas/LoadingBar/Track").GetComponent<Image>()!;
        var again = engine.Rendering.Compose(540, 960).AllUi();
        Assert.True(again.FindIndex(i => i.Color == fill.color) > again.FindIndex(i => i.Color == track.color));
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "加载中")]
    [InlineData(SystemLanguage.ChineseTraditional, "載入中")]
    public void Chinese_labels_find_every_glyph_in_the_font(SystemLanguage language, string label)
    {
        var log = new List<string>();
        Application.logMessageReceived += (text, _, type) =>
        {
            if (type != LogType.Log)
            {
                log.Add(text);
            }
        };
        var engine = LoadingScreenTests.BootScene(_dir, language);
        var model = Frame(engine);
        var run = TextItem(model, LoadingScreenTests.Object(engine, "Canvas/LoadingLabel").GetComponent<Text>()!).Text!;
        Assert.Equal(label, run.Source);
        // Compares code points in order, so a dropped, added or swapped glyph fails: a label of
        // three characters needs exactly three quads.
        Assert.Equal(label.EnumerateRunes().Select(r => r.Value), run.Quads.ToArray().Select(q => q.Codepoint));
        Assert.Empty(run.Font!.MissingReported);
        Assert.DoesNotContain(log, l => l.Contains("no glyph") || l.Contains("font"));
    }
}
