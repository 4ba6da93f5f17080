/*
 * Plays input scripts against a real engine and checks what a game would see frame by frame. Play
 * parses the text, then alternates ScriptRunner.BeforeFrame with Engine.Frame, while a Recorder
 * notes the mouse and Escape state of each frame. UI commands reach the interface through the
 * static ScriptHooks, which the constructor clears and the tests replace with small lambdas.
 * Failures are read from the runner as text that names the script line.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Tests.TestSupport;
using KInput = Kiln.Input.Input;

namespace Kiln.Tests.Hosting;

public sealed class ScriptRunnerTests : EngineFixture
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            // D is the frame the button goes down, H is held and U is released; K is Escape going
            // down. The first frame of a press reads DH, because the button is then both newly
            // down and held.
            string s = (KInput.GetMouseButtonDown(0) ? "D" : "") + (KInput.GetMouseButton(0) ? "H" : "") + (KInput.GetMouseButtonUp(0) ? "U" : "")
                + (KInput.GetKeyDown(KeyCode.Escape) ? "K" : "");
            Frames.Add(s.Length == 0 ? "." : s);
        }
    }

    private readonly List<string> _shots = new();

    /// <summary>
    /// The frame limit keeps a script that never finishes from hanging the test.
    /// </summary>
    private (ScriptRunner Runner, Recorder Seen, int Frames) Play(string text, int maxFrames = 100)
    {
        var (commands, error) = InputScript.Parse(text);
        Assert.Null(error);
        var runner = new ScriptRunner(commands!, _shots.Add);
        var rec = new GameObject("rec").AddComponent<Recorder>();
        int frames = 0;
        while (frames < maxFrames)
        {
            runner.BeforeFrame();
            // A failure or quit is checked before the frame runs, so that frame is not counted.
            // Finished is checked after it, so the last command still gets its frame and an empty
            // script plays one.
            if (runner.Failure is not null || runner.QuitRequested)
            {
                break;
            }
            Engine.Frame(1f / 60f);
            frames++;
            if (runner.Finished)
            {
                break;
            }
        }
        return (runner, rec, frames);
    }

    public ScriptRunnerTests()
    {
        // The hooks are static and would otherwise carry over from another test; null stands for
        // no UI toolkit running.
        ScriptHooks.FindUiCentre = null;
        ScriptHooks.IsPageOpen = null;
        ScriptHooks.DescribeOpenPages = null;
        ScriptHooks.FindUiText = null;
        ScriptHooks.IsUiVisible = null;
        ScriptHooks.ScriptGate = null;
    }

    /// <summary>
    /// A null failure means the expectation holds. Text must match in full, so Hello does not match
    /// Hello there. An object that does not exist counts as hidden, but it fails a check for
    /// visible.
    /// </summary>
    public static TheoryData<string, string?> UiExpectations => new()
    {
        { "expect text page/label Hello there", null },
        { "expect text page/label Hello", "line 1: expect text page/label Hello: 'page/label' shows \"Hello there\", expected \"Hello\"" },
        { "expect text page/none x", "line 1: expect text page/none x: no UI object 'page/none'" },
        { "expect visible page/label", null },
        { "expect hidden page/label", "line 1: expect hidden page/label: 'page/label' is showing" },
        { "expect hidden page/gone", null },
        { "expect visible page/gone", "line 1: expect visible page/gone: no UI object 'page/gone'" },
        { "expect visible page/off", "line 1: expect visible page/off: 'page/off' is hidden" },
    };

    [Theory]
    [MemberData(nameof(UiExpectations))]
    public void Text_and_visibility_expectations_compare_what_the_UI_shows(string line, string? failure)
    {
        ScriptHooks.FindUiText = path => path == "page/label" ? "Hello there" : null;
        ScriptHooks.IsUiVisible = path => path switch { "page/label" => true, "page/off" => false, _ => null };
        var (runner, _, _) = Play(line);
        Assert.Equal(failure, runner.Failure);
    }

    [Fact]
    public void A_script_waits_for_its_gate_and_typed_text_reaches_the_input_state()
    {
        bool open = false;
        ScriptHooks.ScriptGate = () => open;
        var (commands, _) = InputScript.Parse("type 猫 cat\nwait 1\n");
        var runner = new ScriptRunner(commands!, _ => { });
        // The gate stays shut for five frames, so the type command must not run however often
        // BeforeFrame is called.
        for (int i = 0; i < 5; i++)
        {
            runner.BeforeFrame();
            Engine.Frame(1f / 60f);
        }
        Assert.Equal("", InputState.TypedText);
        open = true;
        runner.BeforeFrame();
        Engine.Frame(1f / 60f);
        Assert.Equal("猫 cat", InputState.TypedText);
    }

    /// <summary>
    /// A tap presses in one frame and releases in the next. That release frame counts towards a
    /// following wait, so a tap and then wait 2 gives DH, U and one idle frame. A second tap starts
    /// only after the release, and wait 0 uses no frame.
    /// </summary>
    [Theory]
    [InlineData("tap 10 10", "DH U")]
    [InlineData("tap 10 10\ntap 10 10", "DH U DH U")]
    [InlineData("down 1 1\nhold 3\nup", "DH H H H U")]
    [InlineData("down 1 1\nup\ndown 1 1\nup", "DH U DH U")]
    [InlineData("wait 3\ntap 0 0\nwait 2", ". . . DH U .")]
    [InlineData("wait 0\nkey escape\nwait 1", "K .")]
    [InlineData("", ".")]
    public void Script_Should_FeedInputFrameByFrame(string text, string expected)
    {
        var (runner, seen, _) = Play(text);
        Assert.True(runner.Finished);
        Assert.Equal(expected.Split(' '), seen.Frames);
    }

    [Fact]
    public void Tap_Should_PressAtTheDesignPoint_InScreenPixels()
    {
        Screen.SetSize(540, 960);
        Play("tap 540 100");
        // At 540 pixels for 1080 design units the scale is one half, so the point is 270 pixels
        // across and 50 down. The mouse position counts from the bottom, giving 960 - 50 = 910.
        Assert.Equal(new Vector3(270, 910, 0), KInput.mousePosition);
    }

    [Fact]
    public void ExpectScene_Should_PassOnTheActiveScene_AndFailWithAReasonOtherwise()
    {
        Engine.Scenes.LoadAsync("Main", "Scenes/Main", _ => { });
        // The scene is loaded asynchronously, so the script waits a frame before it expects Main
        // to be active.
        var (ok, _, _) = Play("wait 1\nexpect scene Main\nshot a.png\nwait 1");
        Assert.Null(ok.Failure);
        Assert.Equal(new[] { "a.png" }, _shots);

        var (bad, _, frames) = Play("wait 2\nexpect scene OutPutScene\nwait 5");
        Assert.Equal(2, frames);
        Assert.Equal("line 2: expect scene OutPutScene: the active scene is 'Main'", bad.Failure);
    }

    [Fact]
    public void UiCommands_Should_FailClearly_UntilTheUiToolkitRegisters()
    {
        Assert.Equal("line 1: click page_index/btn_start: not available yet (no UI toolkit is running)", Play("click page_index/btn_start").Runner.Failure);
        Assert.Equal("line 1: expect page page_index: not available yet (no UI toolkit is running)", Play("expect page page_index").Runner.Failure);

        ScriptHooks.FindUiCentre = path => path == "page_index/btn_start" ? new Vector2(540, 480) : null;
        ScriptHooks.IsPageOpen = page => page == "page_index";
        ScriptHooks.DescribeOpenPages = () => "page_index";
        var (runner, seen, _) = Play("click page_index/btn_start\nexpect page page_index\nclick nowhere");
        Assert.Equal(new[] { "DH", "U" }, seen.Frames);
        Assert.Equal("line 3: click nowhere: no UI object 'nowhere' is showing", runner.Failure);
        Assert.Equal("line 1: expect page page_gacha: open pages are page_index", Play("expect page page_gacha").Runner.Failure);
    }

    [Fact]
    public void Quit_Should_EndTheScript_BeforeTheNextFrame()
    {
        var (runner, _, frames) = Play("wait 2\nquit\nwait 50");
        Assert.True(runner.QuitRequested);
        Assert.Equal(2, frames);
    }
}
