using System.Numerics;
using Kiln.Core;
using Kiln.Input;

namespace Kiln.Gui;

/// <summary>
/// The built-in UI's place in the input router: of the active buttons under the pointer, the one
/// drawn last (higher canvas order, then later in its tree) takes the press. Only buttons take
/// presses in the built-in UI; the rest of a canvas lets them through.
/// </summary>
internal sealed class UiPointerLayer : IPointerLayer
{
    private static readonly UiPointerLayer s_layer = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<int> _keyA = new();
    private readonly List<int> _keyB = new();

    /// <summary>Behind the UI toolkit's root, which draws over the canvases.</summary>
    public int PointerOrder => 0;

    private Engine? _engine;

    public static void Add(UiButton button)
    {
        // Buttons of an engine dropped without shutting down (tests) are forgotten.
        if (!ReferenceEquals(s_layer._engine, Engine.Current))
        {
            s_layer._engine = Engine.Current;
            s_layer._buttons.Clear();
        }
        if (!s_layer._buttons.Contains(button))
        {
            s_layer._buttons.Add(button);
        }
        InputRouter.Register(s_layer);
    }

    public static void Remove(UiButton button) => s_layer._buttons.Remove(button);

    public IPointerTarget? HitTest(Vector2 point)
    {
        UiButton? best = null;
        _buttons.RemoveAll(b => b.IsDestroyed);
        foreach (var b in _buttons)
        {
            if (!b.isActiveAndEnabled || b.IsDestroyRequested || !b.ContainsTopLeft(point))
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
