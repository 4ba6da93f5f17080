using System.Numerics;
using Kiln.App;

namespace Kiln.Input;

/// <summary>
/// The one place pointer presses are decided. Each frame, at <see cref="Engine.InputDispatch"/>,
/// a press asks the registered layers front-most first and goes to the first target found; that
/// target holds the pointer until the release (capture), so a move or release elsewhere still
/// reaches it and nothing behind it sees the press. The focused keyboard target gets typed text
/// and editing keys. The level asks <see cref="IsPointerOverUI"/> to leave alone what the UI took.
/// </summary>
public static class InputRouter
{
    private static readonly List<IPointerLayer> s_layers = new();
    private static readonly List<IPointerLayer> s_sorted = new();
    private static readonly KeyCode[] s_editKeys =
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Left, KeyCode.Right, KeyCode.Home, KeyCode.End,
        KeyCode.Return, KeyCode.Escape, KeyCode.Tab, KeyCode.Up, KeyCode.Down, KeyCode.V, KeyCode.A,
    };

    private static Engine? s_engine;
    private static bool s_dirty;

    /// <summary>The target holding the pointer between a press and its release.</summary>
    public static IPointerTarget? Captured { get; private set; }

    /// <summary>The target that gets the keyboard.</summary>
    public static IKeyboardTarget? Focus { get; private set; }

    /// <summary>True when the pointer is over something a UI layer takes, or a UI target holds it.</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>True when this frame's press went to a UI target (the level should not act on it).</summary>
    public static bool PressTaken { get; private set; }

    /// <summary>Raised for Escape when no focused target is there to take it (the toolkit closes its topmost page).</summary>
    public static event Action? EscapePressed;

    /// <summary>Adds a layer for the current engine.</summary>
    public static void Register(IPointerLayer layer)
    {
        Bind();
        if (!s_layers.Contains(layer))
        {
            s_layers.Add(layer);
            s_dirty = true;
        }
    }

    public static void Unregister(IPointerLayer layer)
    {
        if (s_layers.Remove(layer))
        {
            s_dirty = true;
        }
    }

    /// <summary>Layer orders changed (a canvas re-sorted): sort again before the next press.</summary>
    public static void Invalidate() => s_dirty = true;

    /// <summary>Gives the keyboard to a target (null: nobody); the one losing it is told.</summary>
    public static void SetFocus(IKeyboardTarget? target)
    {
        if (ReferenceEquals(Focus, target))
        {
            return;
        }
        var old = Focus;
        Focus = target;
        old?.FocusLost();
    }

    /// <summary>Drops the capture of a target that goes away, telling it so.</summary>
    public static void Release(IPointerTarget target)
    {
        if (ReferenceEquals(Captured, target))
        {
            Captured = null;
            target.PointerCancel();
        }
    }

    /// <summary>The front-most target under a point in window pixels (origin top-left), or null.</summary>
    public static IPointerTarget? HitTest(Vector2 point)
    {
        Sort();
        for (int i = s_sorted.Count - 1; i >= 0; i--)
        {
            var hit = s_sorted[i].HitTest(point);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Subscribes to the current engine's input point, dropping state of an earlier engine.</summary>
    private static void Bind()
    {
        if (!Engine.HasCurrent || ReferenceEquals(s_engine, Engine.Current))
        {
            return;
        }
        Forget();
        s_engine = Engine.Current;
        s_engine.InputDispatch += Dispatch;
    }

    /// <summary>Forgets everything (a new engine in tests); layers register again.</summary>
    public static void Reset()
    {
        s_engine = null;
        Forget();
    }

    private static void Forget()
    {
        s_layers.Clear();
        s_sorted.Clear();
        Captured = null;
        Focus = null;
        IsPointerOverUI = false;
        PressTaken = false;
        EscapePressed = null;
    }

    private static void Sort()
    {
        if (!s_dirty)
        {
            return;
        }
        s_sorted.Clear();
        s_sorted.AddRange(s_layers);
        // Stable: equal orders keep registration order, later ones in front.
        for (int i = 1; i < s_sorted.Count; i++)
        {
            var x = s_sorted[i];
            int j = i - 1;
            while (j >= 0 && s_sorted[j].PointerOrder > x.PointerOrder)
            {
                s_sorted[j + 1] = s_sorted[j];
                j--;
            }
            s_sorted[j + 1] = x;
        }
        s_dirty = false;
    }

    private static void Dispatch()
    {
        var m = InputState.MousePosition;
        var point = new Vector2(m.X, Screen.height - m.Y);
        bool down = InputState.Down(0);
        bool held = InputState.Held(0);
        PressTaken = false;

        if (down)
        {
            // A press the window never released (focus lost mid-drag) ends the old capture first.
            if (Captured is not null)
            {
                var old = Captured;
                Captured = null;
                old.PointerCancel();
            }
            var hit = HitTest(point);
            if (hit is null || !ReferenceEquals(hit, Focus))
            {
                // A press anywhere else takes the keyboard away; the new target may take it back.
                SetFocus(null);
            }
            if (hit is not null)
            {
                Captured = hit;
                PressTaken = true;
                hit.PointerDown(point);
            }
        }
        else if (Captured is not null && held)
        {
            Captured.PointerMove(point);
        }
        if (Captured is not null && !held)
        {
            var target = Captured;
            Captured = null;
            target.PointerUp(point);
        }

        float wheel = InputState.ScrollDelta;
        if (wheel != 0f)
        {
            Wheel(point, wheel);
        }
        IsPointerOverUI = Captured is not null || HitTest(point) is not null;
        Keyboard();
    }

    private static void Wheel(Vector2 point, float delta)
    {
        Sort();
        for (int i = s_sorted.Count - 1; i >= 0; i--)
        {
            var hit = s_sorted[i].HitTest(point);
            if (hit is not null)
            {
                hit.PointerWheel(point, delta);
                return;
            }
        }
    }

    private static void Keyboard()
    {
        var focus = Focus;
        if (focus is not null && InputState.TypedText.Length > 0)
        {
            focus.KeyboardText(InputState.TypedText);
        }
        bool control = InputState.KeyHeld(KeyCode.LeftControl) || InputState.KeyHeld(KeyCode.RightControl);
        foreach (var key in s_editKeys)
        {
            if (!InputState.KeyDown(key))
            {
                continue;
            }
            if (Focus is { } f)
            {
                f.KeyboardKey(key, control);
            }
            else if (key == KeyCode.Escape)
            {
                EscapePressed?.Invoke();
            }
        }
    }
}
