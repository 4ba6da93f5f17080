/*
 * Checks which object receives a press, a click or the Escape key. The constructor puts up one
 * page and makes its two overlapping buttons and the page itself write to _clicks, so the order of
 * entries shows both the target and the bubbling. Tests then change visibility, touchability or
 * stacking, send input through the fixture's Pointer and Click, and read the list. Built-in
 * canvases are added in some tests to settle who comes first between them and the toolkit.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class ToolkitInputTests : ToolkitFixture
{
    private readonly GComponent _page;
    private readonly GButton _back;
    private readonly GButton _front;
    private readonly List<string> _clicks = new();

    // The two buttons overlap between x 200 and 300.
    private static readonly Vector2 Overlap = new(250, 1040);
    /// <summary>
    /// Left of x 200, where btn_front begins, so btn_back is the only button of the page here.
    /// </summary>
    private static readonly Vector2 BackOnly = new(150, 1040);

    public ToolkitInputTests()
    {
        _page = NewPage();
        _back = (GButton)_page.GetChild("btn_back")!;
        _front = (GButton)_page.GetChild("btn_front")!;
        _back.onClick.Add(() => _clicks.Add("back"));
        _front.onClick.Add(() => _clicks.Add("front"));
        // Records the initiator's name, which tells a click that bubbled up from a button from one
        // on the page itself.
        _page.onClick.Add(ctx => _clicks.Add("page<-" + ctx.initiator.name));
    }

    [Fact]
    public void A_click_goes_to_the_front_most_button_and_bubbles_to_its_page()
    {
        Click(Overlap);
        Click(BackOnly);
        Assert.Equal(new[] { "front", "page<-btn_front", "back", "page<-btn_back" }, _clicks);
    }

    public static TheoryData<string> PassThrough => new() { "untouchable", "hidden", "hidden by a display gear" };

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void Untouchable_and_hidden_objects_let_the_touch_through(string how)
    {
        switch (how)
        {
            case "untouchable": _front.touchable = false; break;
            case "hidden": _front.visible = false; break;
            default:
                // The gear shows the button on page b alone, while c1 is still on its first page,
                // a, so the button is hidden without touching visible.
                _front.GetGearDisplay().SetPages(new[] { "b" });
                _front.GetGearDisplay().controller = _page.GetController("c1");
                break;
        }
        Click(Overlap);
        Assert.Equal("back", _clicks[0]);
    }

    [Fact]
    public void An_untouchable_page_passes_touches_to_the_page_behind_and_to_the_built_in_UI()
    {
        var top = NewPage();
        Click(BackOnly);
        // The upper page has no handlers, so an empty list means it took the click and kept it
        // from the page below.
        Assert.Empty(_clicks);
        top.touchable = false;
        Click(BackOnly);
        Assert.Equal("back", _clicks[0]);

        // Where no toolkit object takes the press, the built-in canvas behind gets it.
        _page.touchable = false;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Ok");
        go.transform.SetParent(canvas.transform);
        var rect = go.AddComponent<UiRect>();
        // With anchors and pivot at zero and the full design size, the button covers the window,
        // so any press that gets past the toolkit hits it.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.size = new Vector2(1080, 1920);
        int builtIn = 0;
        go.AddComponent<UiButton>().Clicked += () => builtIn++;
        Click(BackOnly);
        Assert.Equal(1, builtIn);
        // The two entries date from the click before; this one added nothing.
        Assert.Equal(new[] { "back", "page<-btn_back" }, _clicks);
    }

    [Fact]
    public void A_built_in_canvas_drawn_over_the_toolkit_takes_presses_first_and_one_in_a_camera_pass_stays_behind()
    {
        // A full-window card (an advert) in the screen-space pass, over a touchable page.
        var canvasObject = new GameObject("ad_overlay");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var go = new GameObject("btn_close");
        go.transform.SetParent(canvasObject.transform);
        var rect = go.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.size = new Vector2(1080, 1920);
        int builtIn = 0;
        go.AddComponent<UiButton>().Clicked += () => builtIn++;

        Click(BackOnly);
        Assert.Equal(1, builtIn);
        Assert.Empty(_clicks);

        // Giving the canvas a camera moves it out of the screen-space pass. The same click now
        // goes to the toolkit button, in spite of the high sortingOrder, and builtIn stays at 1.
        canvas.worldCamera = new GameObject("cam").AddComponent<Kiln.Rendering.Camera>();
        Click(BackOnly);
        Assert.Equal(1, builtIn);
        Assert.Equal("back", _clicks[0]);
    }

    [Fact]
    public void A_press_is_held_by_its_button_and_shows_the_down_page_until_release()
    {
        var bg = (GGraph)_back.GetChild("bg")!;
        Pointer(BackOnly, true);
        Assert.True(_back.isDown);
        Assert.Equal("down", _back.GetController("button")!.selectedPage);
        Assert.Equal(new Color(0, 1, 0), bg.color);
        Assert.True(Kiln.Input.Input.IsPointerOverUI());

        // Dragged off and let go over the other button: no click anywhere.
        Pointer(new Vector2(500, 1040), true);
        // x 350 is inside btn_front but past btn_back's right edge at 300. The press belongs to
        // btn_back, so the release clicks neither button, nor the page.
        Pointer(new Vector2(350, 1040), false);
        Assert.Empty(_clicks);
        Assert.False(_back.isDown);
        Assert.Equal(new Color(1, 0, 0), bg.color);

        // Off and back on before the release still clicks.
        Pointer(BackOnly, true);
        Pointer(new Vector2(900, 100), true);
        Pointer(BackOnly, false);
        Assert.Equal("back", _clicks[0]);
    }

    [Fact]
    public void Escape_goes_to_the_topmost_page_only()
    {
        var top = NewPage();
        int under = 0, over = 0;
        _page.onEscape.Add(() => under++);
        top.onEscape.Add(() => over++);
        InputState.TapKey(KeyCode.Escape);
        // The tap is handled in a frame, so one must run before the page is hidden; otherwise both
        // taps would meet the same stacking.
        Frames(1);
        top.visible = false;
        InputState.TapKey(KeyCode.Escape);
        Frames(1);
        // One call each: the first tap stopped at the upper page, and the second reached the lower
        // one once the upper was hidden.
        Assert.Equal((1, 1), (under, over));
    }
}
