namespace Kiln.Input;

/// <summary>The object with keyboard focus (a text input): it receives typed text and editing keys.</summary>
public interface IKeyboardTarget
{
    /// <summary>Text typed this frame (any script the window delivers).</summary>
    void KeyboardText(string text);

    /// <summary>A key pressed this frame; <paramref name="control"/> is true while Ctrl is held.</summary>
    void KeyboardKey(KeyCode key, bool control);

    /// <summary>Focus moved elsewhere.</summary>
    void FocusLost();
}
