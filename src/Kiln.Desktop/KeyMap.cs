/*
 * Pairs the engine's key codes with raylib's keyboard keys in one table. Build runs once, when the
 * type is initialised, listing the irregular keys by hand and adding the regular ranges in loops.
 */
using Kiln.Input;
using Raylib_cs;

namespace Kiln.Desktop;

/// <summary>The window's keys that reach the game's input state.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode Key, KeyboardKey Native)[] Keys = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        };
        // Adding i to both first members works because each enum numbers its function keys
        // consecutively: i = 11 pairs F12 with F12. The letters below rely on the same rule.
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        // The digit row follows suit, so i = 9 pairs Alpha9 with Nine.
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        return list.ToArray();
    }
}
