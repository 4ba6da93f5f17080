using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;

namespace Kiln.Gui;

/// <summary>Lets input scripts click built-in UI elements when no UI toolkit answers for them.</summary>
public static class UiScriptHooks
{
    /// <summary>Sets <see cref="ScriptHooks.FindUiCentre"/> to <see cref="FindCentre"/> unless a hook is set already.</summary>
    public static void Install() => ScriptHooks.FindUiCentre ??= FindCentre;

    /// <summary>
    /// Whether an active root object of that name holds a canvas: built-in full-window UI (the
    /// advert cards) that scripts expect like a page.
    /// </summary>
    public static bool IsCanvasOpen(string name)
        => Engine.HasCurrent && GameObject.Find(name) is { activeInHierarchy: true } root && root.transform.parent is null && root.GetComponent<Canvas>() is not null;

    /// <summary>
    /// The centre of the active element at <paramref name="path"/> in the design units scripts use
    /// (<see cref="Screen.DesignToScreen"/>), or null when no active object there has a <see cref="UiRect"/>.
    /// </summary>
    public static Vector2? FindCentre(string path)
    {
        if (!Engine.HasCurrent || GameObject.Find(path)?.GetComponent<UiRect>() is not UiRect rect)
        {
            return null;
        }
        // The element's canvas may scale differently from the script's width-based design units.
        return rect.pixelRect.center / Screen.DesignScale;
    }
}
