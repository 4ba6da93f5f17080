using System.Numerics;

namespace Kiln.Input;

/// <summary>What the player is doing this frame: mouse, touches and keys.</summary>
public static class Input
{
    /// <summary>Pointer position in screen pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(InputState.MousePosition, 0f);

    public static bool GetMouseButton(int button) => InputState.Held(button);

    public static bool GetMouseButtonDown(int button) => InputState.Down(button);

    public static bool GetMouseButtonUp(int button) => InputState.Up(button);

    public static int touchCount => InputState.Touches.Count;

    public static Touch GetTouch(int index) => InputState.Touches[index];

    public static bool GetKey(KeyCode key) => InputState.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => InputState.KeyDown(key);

    public static bool GetKeyUp(KeyCode key) => InputState.KeyUp(key);

    public static bool anyKeyDown => InputState.AnyKeyDown;

    public static float mouseScrollDelta => InputState.ScrollDelta;

    /// <summary>True when the pointer is over UI that takes presses, or UI holds the current press; the level leaves such touches alone.</summary>
    public static bool IsPointerOverUI() => InputRouter.IsPointerOverUI;
}
