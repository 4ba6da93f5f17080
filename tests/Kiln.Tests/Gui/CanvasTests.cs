/*
 * Checks how canvases lay out and draw their elements. Load builds a scene from JSON into a new
 * engine; Compose sets the window size and returns the drawn items in order, in window pixels.
 * Tests compare those items with positions worked out from the design space, which is 1080 units
 * wide unless a minimum design height widens it. Load must come before Compose, which reads
 * whichever engine is current.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;
using Kiln.Templates;

namespace Kiln.Tests.Gui;

public class CanvasTests
{
    // A 1080 x 1920 design space drawn into a 540 x 960 window: half a pixel per unit.
    private const string Scene = """
        { "name": "UiTest", "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "Image", "color": "#102030" } ], "children": [
            { "name": "Bar", "components": [
                { "type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [800, 80] },
                { "type": "Image", "color": "#FF0000", "cornerRadius": 200 } ], "children": [
              { "name": "Fill", "components": [
                  { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-20, -20] },
                  { "type": "Image", "color": "#00FF00", "cornerRadius": 10, "fillAmount": 0.25 } ] } ] },
            { "name": "Label", "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [40, 60], "size": [400, 100] },
                { "type": "Text", "text": "Hi", "fontSize": 64, "color": "#FFFFFF", "alignment": "Left", "font": "SOME-FONT" } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Image", "color": "#0000FF" } ] },
            { "name": "Off", "components": [ { "type": "Image", "color": "#0000FF", "enabled": false } ] }
          ] } ] }
        """;

    /// <summary>
    /// Screen and the renderer are given the same size, since layout depends on the window. Each
    /// call composes afresh, so changes made to the scene since the last call show up.
    /// </summary>
    private static List<UiItem> Compose(int w = 540, int h = 960)
    {
        Screen.SetSize(w, h);
        return Engine.Current.Rendering.Compose(w, h).AllUi();
    }

    /// <summary>
    /// Creating the engine also makes it the current one, which is how Compose finds the scene
    /// loaded here.
    /// </summary>
    private static Engine Load(string json = Scene)
    {
        var engine = new Engine();
        var doc = ObjectDocument.Parse(json);
        engine.Scenes.LoadNow(doc.Name, "", _ => DocumentBuilder.Build(doc));
        return engine;
    }

    [Fact]
    public void Draws_parents_before_children_in_window_pixels_and_skips_what_is_off()
    {
        Load();
        var ui = Compose();

        // Hidden is an inactive object and Off has a disabled image, so neither blue item appears.
        // The order is also the paint order: a child lies over its parent, and later siblings come
        // later.
        Assert.Equal(new[] { "#102030", "#FF0000", "#00FF00", "text" }, ui.Select(c => c.Kind == UiItemKind.Text ? "text" : Hex(c.Color)));
        Assert.Equal(new Rect(0, 0, 540, 960), ui[0].Rect);
        // The centred bar starts at ((1080 - 800) / 2, (1920 - 80) / 2) = (140, 920) in design
        // units, halved to pixels.
        Assert.Equal(new Rect(70, 460, 400, 40), ui[1].Rect);
        Assert.Equal(20f, ui[1].CornerRadius); // 200 units = 100 px, clamped to half the 40 px height

        var text = ui[3];
        // Anchor and pivot at (0, 0) measure from the top-left corner, so (40, 60) becomes (20,
        // 30). The font size is scaled with the rectangle, from 64 to 32.
        Assert.Equal(new Rect(20, 30, 200, 50), text.Rect);
        Assert.Equal(("Hi", 32f, HorizontalAlign.Left, VerticalAlign.Middle), (text.Text!.Source, text.Text.Style.Size, text.Text.Style.Horizontal, text.Text.Style.Vertical));
    }

    [Fact]
    public void Fill_keeps_the_left_part_and_draws_nothing_at_zero()
    {
        var engine = Load();
        var fill = engine.Scenes.activeScene.GetRootGameObjects()[0].transform.Find("Bar/Fill")!.gameObject.GetComponent<Image>()!;

        // The fill's full span is 780 x 60 units at (150, 930): 390 x 30 px at (75, 465).
        Assert.Equal(new Rect(75, 465, 97.5f, 30), Compose()[2].Rect);

        // Values outside 0 to 1 are clamped when set, and NaN is stored as 0. A zero fill must
        // yield no item at all, not one of zero width.
        var cases = new (float Set, float Stored, float Width)[] { (1f, 1f, 390f), (0.5f, 0.5f, 195f), (7f, 1f, 390f), (-1f, 0f, 0f), (float.NaN, 0f, 0f), (0f, 0f, 0f) };
        foreach (var (set, stored, width) in cases)
        {
            fill.fillAmount = set;
            Assert.Equal(stored, fill.fillAmount);
            var green = Compose().Where(c => Hex(c.Color) == "#00FF00").ToList();
            if (width == 0f)
            {
                Assert.Empty(green);
            }
            else
            {
                Assert.Equal(new Rect(75, 465, width, 30), Assert.Single(green).Rect);
            }
        }
    }

    [Fact]
    public void Scales_with_the_window_width_and_lays_out_in_its_height()
    {
        Load();
        // The design space is now 1080 units high, so the centred bar sits at (1080 - 80) / 2 =
        // 500.
        var ui = Compose(1080, 1080); // one pixel per unit, a square design space
        Assert.Equal(new Rect(0, 0, 1080, 1080), ui[0].Rect);
        Assert.Equal(new Rect(140, 500, 800, 80), ui[1].Rect);
        Assert.Equal(64f, ui[3].Text!.Style.Size);
    }

    [Fact]
    public void A_minimum_design_height_scales_a_wide_window_by_its_height_and_widens_the_design_space()
    {
        var engine = Load();
        var root = engine.Scenes.activeScene.GetRootGameObjects()[0];
        root.GetComponent<Canvas>()!.minDesignHeight = 1920;

        // Scaling by width would leave just 810 units of height, below the minimum of 1920, so
        // height sets the scale. The bar then starts at (2560 - 800) / 2 = 880 units, or 440 px.
        var ui = Compose(1280, 960); // 960 / 1920 = half a pixel per unit, 2560 units wide
        Assert.Equal(new Rect(0, 0, 1280, 960), ui[0].Rect);
        Assert.Equal(new Rect(440, 460, 400, 40), ui[1].Rect); // still centred
        var bar = root.transform.Find("Bar")!.GetComponent<UiRect>()!;
        Assert.Equal(new Rect(880, 920, 800, 80), bar.designRect);
        Assert.Equal(ui[1].Rect, bar.pixelRect);

        Assert.Equal(new Rect(70, 460, 400, 40), Compose(540, 960)[1].Rect); // tall enough: by width as before
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_a_nested_canvas_draws_once()
    {
        Load("""
            { "name": "Two", "objects": [
              { "name": "Top", "components": [ { "type": "Canvas", "sortingOrder": 5 }, { "type": "Image", "color": "#000005" } ] },
              { "name": "Base", "components": [ { "type": "Canvas" }, { "type": "Image", "color": "#000000" } ], "children": [
                { "name": "Inner", "components": [ { "type": "Canvas", "sortingOrder": 9 }, { "type": "Image", "color": "#000009" } ] } ] }
            ] }
            """);
        // Inner's order of 9 does not lift it above Top's 5: a nested canvas is drawn as part of
        // its parent canvas, which sorts at 0.
        Assert.Equal(new[] { "#000000", "#000009", "#000005" }, Compose().Select(c => Hex(c.Color)));
    }

    [Fact]
    public void Only_the_current_engine_canvases_are_drawn()
    {
        Load();
        Assert.NotEmpty(Compose());
        new Engine(); // the old world is dropped without a shutdown, as tests do
        Assert.Empty(Compose());
    }

    [Fact]
    public void Deactivating_or_destroying_the_canvas_removes_its_ui()
    {
        var engine = Load();
        var canvas = engine.Scenes.activeScene.GetRootGameObjects()[0];
        canvas.SetActive(false);
        Assert.Empty(Compose());
        canvas.SetActive(true);
        Assert.Equal(4, Compose().Count);
        // A frame has to run before the destroyed canvas is expected to be gone, whereas
        // deactivating it takes effect at the next Compose.
        KilnObject.Destroy(canvas);
        engine.Frame(1f / 60);
        Assert.Empty(Compose());
    }

    [Fact]
    public void Design_rect_of_an_element_follows_its_parents()
    {
        var engine = Load();
        Screen.SetSize(540, 960);
        // The rectangle is available without composing a frame first. It is the full 780 units
        // wide although the image fills a quarter, since fillAmount affects drawing and not
        // layout; the size of -20 insets it 10 units from each edge of the bar.
        var fill = engine.Scenes.activeScene.GetRootGameObjects()[0].transform.Find("Bar/Fill")!.GetComponent<UiRect>()!;
        Assert.Equal(new Rect(150, 930, 780, 60), fill.designRect);
    }

    /// <summary>
    /// Rounds each channel to a byte so colours can be compared with the scene's hex strings; alpha
    /// is left out.
    /// </summary>
    private static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
