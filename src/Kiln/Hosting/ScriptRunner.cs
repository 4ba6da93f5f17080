/*
 * Turns parsed commands into the button, key and text state that the coming frame reads from
 * InputState. BeforeFrame drives it all: it checks the gate, lets go of a pending tap, counts down
 * a wait, and only then runs commands until one ends the step. UI lookups go through the delegates
 * in ScriptHooks, and failed checks end up in Failure. The caller must watch Failure and
 * QuitRequested as well as Finished, which looks at neither.
 */
using System.Globalization;
using System.Numerics;
using Kiln.App;
using Kiln.Input;
using Kiln.Scenes;

namespace Kiln.Hosting;

/// <summary>
/// Plays an input script into the input state, one step before each frame. Each of tap, down,
/// up, click and key takes effect in the next frame and ends the step; a tap or click is
/// released the frame after, and a press that follows a release waits one more frame so the
/// game sees both edges. wait N and hold N let N frames run.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private readonly Action<string> _screenshot;
    /// <summary>
    /// Index of the next command. It moves on before that command runs, so the next step resumes
    /// after it.
    /// </summary>
    private int _pc;
    private int _waitFrames;
    private bool _releasePending;
    private int _gatedFrames;

    /// <summary>Frames the script waits for <see cref="ScriptHooks.ScriptGate"/> before giving up.</summary>
    public const int MaxGateFrames = 1800;

    public ScriptRunner(List<ScriptCommand> commands, Action<string> screenshot)
    {
        _commands = commands;
        _screenshot = screenshot;
    }

    /// <summary>True once every command has run and its frames have passed.</summary>
    public bool Finished => _pc >= _commands.Count && _waitFrames == 0 && !_releasePending && (ScriptHooks.ScriptGate?.Invoke() ?? true);

    /// <summary>Set when an expectation failed: the run ends with exit code 3 and this line.</summary>
    public string? Failure { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Feeds this frame's input.</summary>
    public void BeforeFrame()
    {
        // The gate holds the script only before its first command; after that a closed gate just
        // delays Finished. The first 1800 closed steps wait, and the 1801st sets Failure.
        if (_pc == 0 && ScriptHooks.ScriptGate is { } gate && !gate())
        {
            if (++_gatedFrames > MaxGateFrames)
            {
                Failure = $"the game was not ready for the script after {MaxGateFrames} frames";
            }
            return;
        }
        bool released = false;
        // Done ahead of the loop, so a tap followed by wait 5 still presses for one frame only.
        if (_releasePending)
        {
            InputState.SetButton(0, false);
            _releasePending = false;
            released = true;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        while (_pc < _commands.Count && Failure is null && !QuitRequested)
        {
            var c = _commands[_pc];
            // An expectation right after a click looks once the release has been seen.
            bool presses = c.Verb is "tap" or "down" or "click" or "expect";
            // InputState samples the button once per frame, so letting go and pressing again in
            // one step would show no edge. Returning before _pc moves keeps the command for the
            // next step.
            if (presses && released)
            {
                return;
            }
            _pc++;
            switch (c.Verb)
            {
                case "wait":
                case "hold":
                    int n = Int(c.Args[0]);
                    // The coming frame counts as the first: wait 3 stores 2, the next two steps
                    // use those up, and the fourth runs the next command. Zero or less goes
                    // straight on within this step.
                    if (n > 0)
                    {
                        _waitFrames = n - 1;
                        return;
                    }
                    break;
                case "tap":
                    Press(new Vector2(Float(c.Args[0]), Float(c.Args[1])));
                    _releasePending = true;
                    return;
                case "down":
                    // No release is pending here, so the button stays down through wait or hold
                    // until an up, or the release of a later tap or click.
                    Press(new Vector2(Float(c.Args[0]), Float(c.Args[1])));
                    return;
                case "up":
                    InputState.SetButton(0, false);
                    return;
                case "click":
                {
                    if (ScriptHooks.FindUiCentre is null)
                    {
                        Failure = $"{c}: not available yet (no UI toolkit is running)";
                        return;
                    }
                    var centre = ScriptHooks.FindUiCentre(c.Args[0]);
                    if (centre is null)
                    {
                        Failure = $"{c}: no UI object '{c.Args[0]}' is showing";
                        return;
                    }
                    Press(centre.Value);
                    _releasePending = true;
                    return;
                }
                case "key":
                    // A tapped key gives both its edges in one frame, so it needs no release step.
                    // Names match in any case; an unknown one throws instead of setting Failure.
                    InputState.TapKey(Enum.Parse<KeyCode>(c.Args[0], true));
                    return;
                case "type":
                    InputState.TypeText(c.Args[0]);
                    return;
                case "shot":
                    _screenshot(c.Args[0]);
                    break;
                case "expect":
                    Expect(c);
                    break;
                case "quit":
                    QuitRequested = true;
                    return;
            }
        }
    }

    /// <summary>
    /// Judges the state left by the frames already run. Needs two arguments, and a third for text.
    /// A pass changes nothing and the step goes on; a failure stops the loop.
    /// </summary>
    private void Expect(ScriptCommand c)
    {
        string want = c.Args[1];
        switch (c.Args[0])
        {
            case "text":
            {
                if (ScriptHooks.FindUiText is null)
                {
                    Failure = $"{c}: not available yet (no UI toolkit is running)";
                    return;
                }
                var text = ScriptHooks.FindUiText(want);
                if (text is null)
                {
                    Failure = $"{c}: no UI object '{want}'";
                }
                else if (text != c.Args[2])
                {
                    Failure = $"{c}: '{want}' shows \"{text}\", expected \"{c.Args[2]}\"";
                }
                return;
            }
            case "visible":
            case "hidden":
            {
                if (ScriptHooks.IsUiVisible is null)
                {
                    Failure = $"{c}: not available yet (no UI toolkit is running)";
                    return;
                }
                var shown = ScriptHooks.IsUiVisible(want);
                // A missing object (null) fails visible but satisfies hidden.
                if (shown is null && c.Args[0] == "visible")
                {
                    Failure = $"{c}: no UI object '{want}'";
                }
                else if (shown == true && c.Args[0] == "hidden")
                {
                    Failure = $"{c}: '{want}' is showing";
                }
                else if (shown == false && c.Args[0] == "visible")
                {
                    Failure = $"{c}: '{want}' is hidden";
                }
                return;
            }
        }
        if (c.Args[0] == "scene")
        {
            var active = SceneManager.GetActiveScene().name;
            if (active != want)
            {
                Failure = $"{c}: the active scene is '{active}'";
            }
            return;
        }
        // Every other kind lands here, with want as a canvas or page name. An open canvas passes
        // even when no IsPageOpen hook is set.
        if (Gui.UiScriptHooks.IsCanvasOpen(want))
        {
            return;
        }
        if (ScriptHooks.IsPageOpen is null)
        {
            Failure = $"{c}: not available yet (no UI toolkit is running)";
            return;
        }
        if (!ScriptHooks.IsPageOpen(want))
        {
            Failure = $"{c}: open pages are {ScriptHooks.DescribeOpenPages?.Invoke() ?? "unknown"}";
        }
    }

    private static void Press(Vector2 design)
    {
        // The position outlasts the press, so the release lands on the same point and the target
        // can count it as a click.
        InputState.MousePosition = Screen.DesignToScreen(design);
        InputState.SetButton(0, true);
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
