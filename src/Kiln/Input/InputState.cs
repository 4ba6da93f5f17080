using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// The raw input of the current frame, filled by the host (from the window or a script) before
/// the frame runs. Edges (down this frame, up this frame) are worked out when the frame begins.
/// </summary>
public static class InputState
{
    private const int Buttons = 3;
    private static readonly bool[] s_buttonsNow = new bool[Buttons];
    private static readonly bool[] s_buttonsHeld = new bool[Buttons];
    private static readonly bool[] s_buttonsPrev = new bool[Buttons];
    private static readonly HashSet<KeyCode> s_keysNow = new();
    private static readonly HashSet<KeyCode> s_keysHeld = new();
    private static readonly HashSet<KeyCode> s_keysPrev = new();
    private static readonly HashSet<KeyCode> s_tapped = new();
    private static readonly bool[] s_clicked = new bool[Buttons];
    private static readonly List<Touch> s_touches = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition { get; set; }

    /// <summary>Set while a bot drives the pointer: the host then leaves the real mouse unread, as it does for a script.</summary>
    public static bool Driven { get; set; }

    public static float ScrollDelta { get; set; }

    /// <summary>Text typed since the last frame, in any script the window delivers; read by the focused text input.</summary>
    public static string TypedText => s_typedFrame;

    /// <summary>Adds typed text (the window's character events, or a script).</summary>
    public static void TypeText(string text) => s_typed.Append(text);

    /// <summary>Reads the system clipboard; set by the desktop host (empty when headless).</summary>
    public static Func<string>? ClipboardReader { get; set; }

    public static void SetButton(int button, bool down) => s_buttonsNow[button] = down;

    /// <summary>A press and release within one frame (a short tap) still counts as down and up.</summary>
    public static void Click(int button) => s_clicked[button] = true;

    public static void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            s_keysNow.Add(key);
        }
        else
        {
            s_keysNow.Remove(key);
        }
    }

    /// <summary>A key pressed and released between two frames.</summary>
    public static void TapKey(KeyCode key) => s_tapped.Add(key);

    public static void SetTouches(IEnumerable<Touch> touches)
    {
        s_touches.Clear();
        s_touches.AddRange(touches);
    }

    internal static IReadOnlyList<Touch> Touches => s_touches;

    internal static bool Held(int b) => b is >= 0 and < Buttons && s_buttonsHeld[b];
    internal static bool Down(int b) => b is >= 0 and < Buttons && (s_buttonsHeld[b] && !s_buttonsPrev[b] || s_clickedFrame[b]);
    internal static bool Up(int b) => b is >= 0 and < Buttons && (!s_buttonsHeld[b] && s_buttonsPrev[b] || s_clickedFrame[b]);
    internal static bool KeyHeld(KeyCode k) => s_keysHeld.Contains(k);
    internal static bool KeyDown(KeyCode k) => s_keysHeld.Contains(k) && !s_keysPrev.Contains(k) || s_tappedFrame.Contains(k);
    internal static bool KeyUp(KeyCode k) => !s_keysHeld.Contains(k) && s_keysPrev.Contains(k) || s_tappedFrame.Contains(k);
    internal static bool AnyKeyDown
    {
        get
        {
            if (s_tappedFrame.Count > 0)
            {
                return true;
            }
            foreach (var k in s_keysHeld)
            {
                if (!s_keysPrev.Contains(k))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static readonly bool[] s_clickedFrame = new bool[Buttons];
    private static readonly HashSet<KeyCode> s_tappedFrame = new();
    private static readonly System.Text.StringBuilder s_typed = new();
    private static string s_typedFrame = "";

    internal static void BeginFrame()
    {
        for (int i = 0; i < Buttons; i++)
        {
            s_buttonsPrev[i] = s_buttonsHeld[i];
            s_buttonsHeld[i] = s_buttonsNow[i];
            // A click only counts when the button was not also held through the frame.
            s_clickedFrame[i] = s_clicked[i] && !s_buttonsHeld[i] && !s_buttonsPrev[i];
            s_clicked[i] = false;
        }
        s_keysPrev.Clear();
        s_keysPrev.UnionWith(s_keysHeld);
        s_keysHeld.Clear();
        s_keysHeld.UnionWith(s_keysNow);
        s_tappedFrame.Clear();
        s_tappedFrame.UnionWith(s_tapped);
        s_tapped.Clear();
        s_typedFrame = s_typed.Length == 0 ? "" : s_typed.ToString();
        s_typed.Clear();
    }

    internal static void Reset()
    {
        Array.Clear(s_buttonsNow);
        Array.Clear(s_buttonsHeld);
        Array.Clear(s_buttonsPrev);
        Array.Clear(s_clicked);
        Array.Clear(s_clickedFrame);
        s_keysNow.Clear();
        s_keysHeld.Clear();
        s_keysPrev.Clear();
        s_tapped.Clear();
        s_tappedFrame.Clear();
        s_touches.Clear();
        s_typed.Clear();
        s_typedFrame = "";
        MousePosition = Vector2.Zero;
        ScrollDelta = 0;
        Driven = false;
    }
}
