using System.Numerics;
using Kiln.Core;
using Kiln.Input;

namespace Kiln.Gui;

/// <summary>
/// The built-in UI's place in the input router: of the active buttons under the pointer, the one
/// drawn last (higher canvas order, then later in its tree) takes the press. Only buttons take
/// presses in the built-in UI; the rest of a canvas lets them through. Canvases of the
/// screen-space pass draw after every camera, so over the UI toolkit's root too, and take presses
/// in front of it; canvases drawn in a camera's pass sit behind it.
/// </summary>
internal sealed class UiPointerLayer : IPointerLayer
{
    private static readonly UiPointerLayer s_inCamera = new(screenSpace: false);
    private static readonly UiPointerLayer s_screen = new(screenSpace: true);
    private static readonly List<UiButton> s_buttons = new();
    private static Engine? s_engine;
    private readonly List<int> _keyA = new();
    private readonly List<int> _keyB = new();
    private readonly bool _screenSpace;

    private UiPointerLayer(bool screenSpace) => _screenSpace = screenSpace;

    /// <summary>Screen-space canvases in front of the UI toolkit's root (100); camera canvases behind it.</summary>
    public int PointerOrder => _screenSpace ? 200 : 0;

    public static void Add(UiButton button)
    {
        // Buttons of an engine dropped without shutting down (tests) are forgotten.
        if (!ReferenceEquals(s_engine, Engine.Current))
        {
            s_engine = Engine.Current;
            s_buttons.Clear();
        }
        if (!s_buttons.Contains(button))
        {
            s_buttons.Add(button);
        }
        InputRouter.Register(s_inCamera);
        InputRouter.Register(s_screen);
    }

    public static void Remove(UiButton button) => s_buttons.Remove(button);

    public IPointerTarget? HitTest(Vector2 point)
    {
        UiButton? best = null;
        s_buttons.RemoveAll(b => b.IsDestroyed);
        foreach (var b in s_buttons)
        {
            if (!b.isActiveAndEnabled || b.IsDestroyRequested || !b.ContainsTopLeft(point) || InScreenPass(b) != _screenSpace)
            {
                continue;
            }
            if (best is null || IsInFront(b, best))
            {
                best = b;
            }
        }
        return best;
    }

    private static bool InScreenPass(UiButton b)
    {
        var root = b.transform;
        while (root.parent is not null)
        {
            root = root.parent;
        }
        return root.GetComponent<Canvas>() is not { worldCamera: not null };
    }

    // Draw order: root canvas sorting order, then the depth-first position in the tree.
    private bool IsInFront(UiButton a, UiButton b)
    {
        DrawKey(a.transform, _keyA);
        DrawKey(b.transform, _keyB);
        for (int i = 0; i < Math.Min(_keyA.Count, _keyB.Count); i++)
        {
            if (_keyA[i] != _keyB[i])
            {
                return _keyA[i] > _keyB[i];
            }
        }
        // A child draws after its parent.
        return _keyA.Count > _keyB.Count;
    }

    private static void DrawKey(Transform t, List<int> key)
    {
        key.Clear();
        Transform root = t;
        for (var k = t; k is not null; k = k.parent)
        {
            if (k.parent is not null)
            {
                key.Add(k.GetSiblingIndex());
            }
            root = k;
        }
        key.Add(root.GetComponent<Canvas>()?.sortingOrder ?? 0);
        key.Reverse();
    }
}
