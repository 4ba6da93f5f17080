/*
 * Checks clicking, tinting and scripted clicks on a UI button in a 1280 x 800 window. The
 * constructor loads the scene, counts clicks and runs one frame; tests then set pointer and button
 * state through Frame, or let a ScriptRunner do so, and let the engine react. The UI centre hook
 * and the screen size are static, so Dispose puts the hook back and sets the size to 540 x 960.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Templates;

namespace Kiln.Tests.Gui;

public sealed class UiButtonTests : IDisposable
{
    // A portrait layout in a landscape window: the canvas scales by height (1920 units = 800 px),
    // unlike the width-based design units of scripts.
    private const string Scene = """
        { "name": "ButtonTest", "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas", "minDesignHeight": 1920 } ], "children": [
            { "name": "Ok", "components": [
                { "type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "position": [0, 300], "size": [400, 120] },
                { "type": "Image", "color": "#FF8040" },
                { "type": "UiButton", "pressedTint": "#808080" } ] },
            { "name": "Hidden", "active": false, "components": [
                { "type": "UiRect", "size": [400, 120] }, { "type": "UiButton" } ] }
          ] } ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the hook before the
    /// constructor clears it.
    /// </summary>
    private readonly Func<string, Vector2?>? _hookBefore = ScriptHooks.FindUiCentre;
    private readonly Engine _engine;
    private readonly UiButton _ok;
    private readonly Color _rest;
    private int _clicks;

    public UiButtonTests()
    {
        // Cleared before the engine and scene are built, so that the UI installs its own lookup; a
        // hook already present would be kept.
        ScriptHooks.FindUiCentre = null;
        Screen.SetSize(1280, 800);
        _engine = new Engine();
        var doc = ObjectDocument.Parse(Scene);
        _engine.Scenes.LoadNow(doc.Name, "", _ => DocumentBuilder.Build(doc));
        _ok = GameObject.Find("Canvas/Ok")!.GetComponent<UiButton>()!;
        _ok.Clicked += () => _clicks++;
        _rest = _ok.GetComponent<Image>()!.color;
        _engine.Frame(1f / 60);
    }

    public void Dispose()
    {
        ScriptHooks.FindUiCentre = _hookBefore;
        Screen.SetSize(540, 960);
    }

    // The button's rectangle in window pixels (top-left origin): 1 design unit is 800/1920 px.
    private static readonly float Scale = 800f / 1920f;
    /// <summary>
    /// The button is anchored at the window's centre and placed 300 units below it: 400 + 300 x
    /// 800/1920 = 525 px from the top. It is 400 units wide, so it reaches about 83 px to either
    /// side.
    /// </summary>
    private static Vector2 Centre => new(640, 400 + 300 * Scale);

    /// <summary>
    /// Input positions count from the bottom of the window, so Y is flipped from the top-left form
    /// used by the tests. A null pointer leaves the position of the last frame, which lets a
    /// release happen where the pointer already is.
    /// </summary>
    private void Frame(Vector2? pointerTopLeft, bool held)
    {
        if (pointerTopLeft is Vector2 p)
        {
            InputState.MousePosition = new Vector2(p.X, 800 - p.Y);
        }
        InputState.SetButton(0, held);
        _engine.Frame(1f / 60);
    }

    public static TheoryData<string, float, float, int> Gestures => new()
    {
        // name, x of the press from the centre, x of the release from the centre (px), clicks
        { "press and release inside", 0, 0, 1 },
        { "press and release at the inside edges", -80, 80, 1 },
        { "press outside, release inside", 120, 0, 0 },
        { "press inside, release outside", 0, 120, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_release_both_on_the_button(string name, float pressX, float releaseX, int clicks)
    {
        // Press, move and release take a frame each: the button sees the press at one place and
        // the release at the other.
        Frame(Centre + new Vector2(pressX, 0), true);
        Frame(Centre + new Vector2(releaseX, 0), true);
        Frame(null, false);
        Assert.True(clicks == _clicks, $"{name}: {_clicks} clicks");
        Assert.False(_ok.IsPressed);
        Assert.Equal(_rest, _ok.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_held_press_tints_the_button_until_released_or_hidden()
    {
        var image = _ok.GetComponent<Image>()!;
        Frame(Centre, true);
        Assert.True(_ok.IsPressed);
        // The tint multiplies the resting colour; 0x80 is 128/255, or 0.5019608.
        Assert.Equal(_rest * new Color(0.5019608f, 0.5019608f, 0.5019608f), image.color);

        // Hiding the button restores its colour and drops the press, so letting go after it is
        // shown again does not count as a click.
        _ok.gameObject.SetActive(false);
        Assert.Equal(_rest, image.color);
        _ok.gameObject.SetActive(true);
        Frame(Centre, false);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_script_click_on_a_path_presses_the_centre_of_that_element()
    {
        Assert.NotNull(ScriptHooks.FindUiCentre);
        // An inactive element has no centre to click, just like a path that matches nothing.
        Assert.Null(ScriptHooks.FindUiCentre!("Canvas/Hidden"));
        Assert.Null(ScriptHooks.FindUiCentre("Canvas/Nothing"));

        var (commands, error) = InputScript.Parse("click Canvas/Ok\nwait 2\n");
        Assert.Null(error);
        var runner = new ScriptRunner(commands!, _ => { });
        // The script spreads the click over several frames, each prepared before the engine runs
        // it; the limit of 10 keeps a script that never finishes from hanging the test.
        for (int i = 0; i < 10 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _engine.Frame(1f / 60);
        }
        Assert.Null(runner.Failure);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_hook_the_UI_toolkit_set_is_kept()
    {
        Func<string, Vector2?> toolkit = _ => Vector2.One;
        ScriptHooks.FindUiCentre = toolkit;
        // Reactivating the button gives the UI another chance to install its own lookup, which
        // must not replace one that is already set.
        _ok.gameObject.SetActive(false);
        _ok.gameObject.SetActive(true);
        Assert.Same(toolkit, ScriptHooks.FindUiCentre);
    }
}
