using System.Globalization;
using System.Numerics;
using Kiln.App;
using Kiln.Input;
using Kiln.Scenes;

namespace Kiln.Hosting;

/// <summary>Plays an input script into the input state, one step before each frame.</summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private readonly Action<string> _screenshot;
    private int _pc;
    private int _waitFrames;
    private bool _releasePending;
    private bool _keyReleasePending;

    public ScriptRunner(List<ScriptCommand> commands, Action<string> screenshot)
    {
        _commands = commands;
        _screenshot = screenshot;
    }

    /// <summary>True once every command has run.</summary>
    public bool Finished => _pc >= _commands.Count && _waitFrames == 0;

    /// <summary>Set when an expectation failed: the run ends with exit code 3 and this line.</summary>
    public string? Failure { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Feeds this frame's input.</summary>
    public void BeforeFrame()
    {
        if (_releasePending)
        {
            InputState.SetButton(0, false);
            _releasePending = false;
        }
        if (_keyReleasePending)
        {
            _keyReleasePending = false;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        while (_pc < _commands.Count && Failure is null && !QuitRequested)
        {
            var c = _commands[_pc++];
            switch (c.Verb)
            {
                case "wait":
                    _waitFrames = Math.Max(0, Int(c.Args[0]) - 1);
                    if (Int(c.Args[0]) > 0)
                    {
                        return;
                    }
                    break;
                case "hold":
                    _waitFrames = Math.Max(0, Int(c.Args[0]) - 1);
                    if (Int(c.Args[0]) > 0)
                    {
                        return;
                    }
                    break;
                case "tap":
                    Press(new Vector2(Float(c.Args[0]), Float(c.Args[1])));
                    _releasePending = true;
                    return;
                case "down":
                    Press(new Vector2(Float(c.Args[0]), Float(c.Args[1])));
                    break;
                case "up":
                    InputState.SetButton(0, false);
                    break;
                case "click":
                {
                    var centre = ScriptHooks.FindUiCentre?.Invoke(c.Args[0]);
                    if (ScriptHooks.FindUiCentre is null)
                    {
                        Failure = $"{c}: not available yet (no UI toolkit is running)";
                        return;
                    }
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
                    InputState.TapKey(Enum.Parse<KeyCode>(c.Args[0], true));
                    _keyReleasePending = true;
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

    private void Expect(ScriptCommand c)
    {
        string want = c.Args[1];
        if (c.Args[0] == "scene")
        {
            var active = SceneManager.GetActiveScene().name;
            if (active != want)
            {
                Failure = $"{c}: the active scene is '{active}'";
            }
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
        InputState.MousePosition = Screen.DesignToScreen(design);
        InputState.SetButton(0, true);
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
