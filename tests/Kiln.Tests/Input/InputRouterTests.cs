/*
 * Checks how presses, typing and keys are routed to UI buttons, to an extra layer and to the
 * keyboard focus. The constructor loads a scene with two overlapping buttons and logs their clicks
 * in _clicks. Frame sets the static InputState and runs one engine frame, and Click is a held
 * frame followed by a released one. The tests then compare the clicks with the capture, press and
 * focus state that InputRouter keeps between frames.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Input;
using Kiln.Templates;

namespace Kiln.Tests.Input;

public sealed class InputRouterTests : IDisposable
{
    // Two overlapping buttons: "Front" is drawn after "Back" and overlaps its right half.
    private const string Scene = """
        { "name": "RouterTest", "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Back", "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [400, 200] },
                { "type": "Image" }, { "type": "UiButton" } ] },
            { "name": "Front", "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [200, 0], "size": [400, 200] },
                { "type": "Image" }, { "type": "UiButton" } ] }
          ] } ] }
        """;

    private readonly Engine _engine;
    private readonly UiButton _back;
    private readonly UiButton _front;
    private readonly List<string> _clicks = new();

    public InputRouterTests()
    {
        // 1 design unit = 1 pixel.
        Screen.SetSize(1080, 1920);
        _engine = new Engine();
        var doc = ObjectDocument.Parse(Scene);
        _engine.Scenes.LoadNow(doc.Name, "", _ => DocumentBuilder.Build(doc));
        _back = GameObject.Find("Canvas/Back")!.GetComponent<UiButton>()!;
        _front = GameObject.Find("Canvas/Front")!.GetComponent<UiButton>()!;
        _back.Clicked += () => _clicks.Add("back");
        _front.Clicked += () => _clicks.Add("front");
        _engine.Frame(1f / 60);
    }

    /// <summary>
    /// The screen size is static, so it is put back for tests that count on 540 x 960.
    /// </summary>
    public void Dispose() => Screen.SetSize(540, 960);

    private void Frame(float x, float y, bool held)
    {
        // Tests give y from the top, as in the scene, but the mouse position counts from the
        // bottom: y = 100 becomes 1920 - 100 = 1820.
        InputState.MousePosition = new Vector2(x, Screen.height - y);
        InputState.SetButton(0, held);
        _engine.Frame(1f / 60);
    }

    private void Click(float x, float y)
    {
        Frame(x, y, true);
        Frame(x, y, false);
    }

    [Fact]
    public void Only_the_front_most_of_overlapping_buttons_takes_a_click()
    {
        // Back spans x 0 to 400 and Front 200 to 600, so x = 300 lies on both and x = 100 on Back
        // alone.
        Click(300, 100);
        Click(100, 100);
        Assert.Equal(new[] { "front", "back" }, _clicks);
    }

    [Fact]
    public void The_pressed_target_holds_the_pointer_until_release_and_clicks_only_when_let_go_on_it()
    {
        Frame(100, 100, true);
        Assert.True(_back.IsPressed);
        Assert.Same(_back, InputRouter.Captured);
        // Dragged onto the front button and let go there: the back button keeps the press, nobody clicks.
        Frame(500, 100, true);
        Assert.True(_back.IsPressed);
        Assert.False(_front.IsPressed);
        Frame(500, 100, false);
        Assert.Empty(_clicks);
        Assert.Null(InputRouter.Captured);

        // Out and back in again before letting go still clicks.
        Frame(100, 100, true);
        Frame(900, 900, true);
        // The release point differs from the press point; what counts is that both lie on the same
        // button.
        Frame(50, 50, false);
        Assert.Equal(new[] { "back" }, _clicks);
    }

    [Fact]
    public void Hidden_and_disabled_buttons_let_the_press_through_to_what_is_behind()
    {
        _front.gameObject.SetActive(false);
        Click(300, 100);
        _front.gameObject.SetActive(true);
        // Here the object is active again and only its button component is off, which must let the
        // press through just as a hidden object does.
        _front.enabled = false;
        Click(300, 100);
        Assert.Equal(new[] { "back", "back" }, _clicks);
    }

    [Fact]
    public void A_button_hidden_while_pressed_loses_the_capture_and_never_clicks()
    {
        Frame(300, 100, true);
        _front.gameObject.SetActive(false);
        // No frame runs in between: hiding the button has to drop the capture at once.
        Assert.Null(InputRouter.Captured);
        // Shown again before the release, the button is under the pointer once more, but the lost
        // capture does not come back.
        _front.gameObject.SetActive(true);
        Frame(300, 100, false);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_level_knows_when_the_pointer_is_over_UI_or_held_by_it()
    {
        Frame(100, 100, false);
        Assert.True(Kiln.Input.Input.IsPointerOverUI());
        Frame(700, 1000, false);
        Assert.False(Kiln.Input.Input.IsPointerOverUI());
        Frame(700, 1000, true);
        Assert.False(InputRouter.PressTaken);

        // The button has to be let go first, since holding it while moving onto Back would
        // continue the old press instead of starting a new one.
        Frame(700, 1000, false);
        Frame(100, 100, true);
        Assert.True(InputRouter.PressTaken);
        Frame(700, 1000, true);
        // The pointer is now over empty space, but Back still holds the press, and that alone
        // counts as being over UI.
        Assert.True(Kiln.Input.Input.IsPointerOverUI());
    }

    [Fact]
    public void A_layer_in_front_of_the_canvases_takes_presses_before_them_and_focus_gets_typing()
    {
        var layer = new Blocker();
        InputRouter.Register(layer);
        Click(300, 100);
        Assert.Empty(_clicks);
        Assert.Equal(new[] { "down", "up" }, layer.Events);

        // Focus is set by hand; the typed text and the key then arrive during the next frame, text
        // first.
        InputRouter.SetFocus(layer);
        InputState.TypeText("猫a");
        InputState.TapKey(KeyCode.Backspace);
        _engine.Frame(1f / 60);
        Assert.Equal(new[] { "down", "up", "text 猫a", "key Backspace" }, layer.Events);

        // A press on nothing moves focus away; Escape then goes to whoever listens for it.
        InputRouter.Unregister(layer);
        int escapes = 0;
        InputRouter.EscapePressed += () => escapes++;
        Click(900, 1500);
        Assert.Contains("focus lost", layer.Events);
        InputState.TapKey(KeyCode.Escape);
        _engine.Frame(1f / 60);
        Assert.Equal(1, escapes);
    }

    private sealed class Blocker : IPointerLayer, IPointerTarget, IKeyboardTarget
    {
        public List<string> Events { get; } = new();

        // In front of the screen-space canvases (200), which draw over every camera pass.
        public int PointerOrder => 300;

        /// <summary>
        /// Every point is a hit, so while this layer is registered no press can reach the buttons
        /// or land on nothing. That is why the test unregisters it before clicking on empty space.
        /// </summary>
        public IPointerTarget? HitTest(Vector2 point) => this;

        public void PointerDown(Vector2 point) => Events.Add("down");

        public void PointerUp(Vector2 point) => Events.Add("up");

        public void KeyboardText(string text) => Events.Add("text " + text);

        public void KeyboardKey(KeyCode key, bool control) => Events.Add("key " + key);

        public void FocusLost() => Events.Add("focus lost");
    }
}
