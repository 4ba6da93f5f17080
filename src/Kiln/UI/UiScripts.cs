using System.Numerics;
using Kiln.App;
using Kiln.Gui;
using Kiln.Hosting;

namespace Kiln.UI;

/// <summary>
/// What input scripts ask of the toolkit: objects by a path of names from the root
/// ("page_gallery/btn_count"), open pages, texts and visibility. Paths the toolkit does not know
/// go on to the built-in UI.
/// </summary>
public static class UiScripts
{
    /// <summary>Sets the script hooks to the toolkit's.</summary>
    public static void Install()
    {
        ScriptHooks.FindUiCentre = FindCentre;
        ScriptHooks.IsPageOpen = IsPageOpen;
        ScriptHooks.DescribeOpenPages = DescribeOpenPages;
        ScriptHooks.FindUiText = FindText;
        ScriptHooks.IsUiVisible = IsVisible;
    }

    /// <summary>The object at a path from the root, or null.</summary>
    public static GObject? Find(string path) => GRoot.exists ? GRoot.inst.GetChildByPath(path) : null;

    /// <summary>The centre of a showing toolkit object in the script's design units, else the built-in UI's answer.</summary>
    public static Vector2? FindCentre(string path)
    {
        var o = Find(path);
        if (o is null || !o.onStage)
        {
            return UiScriptHooks.FindCentre(path);
        }
        var centre = o.LocalToRoot(new Vector2(o.width / 2f, o.height / 2f));
        return GRoot.inst.RootToScreen(centre) / Screen.DesignScale;
    }

    public static bool IsPageOpen(string name) => GRoot.exists && GRoot.inst.GetChild(name) is { internalVisible: true };

    public static string DescribeOpenPages()
    {
        if (!GRoot.exists || GRoot.inst.numChildren == 0)
        {
            return "none";
        }
        return string.Join(", ", GRoot.inst.children.Where(c => c.internalVisible).Select(c => c.name));
    }

    /// <summary>The text an object shows (null when there is no such object).</summary>
    public static string? FindText(string path) => Find(path)?.text;

    /// <summary>Whether the object and all its ancestors are showing (null when there is no such object).</summary>
    public static bool? IsVisible(string path) => Find(path) is GObject o ? o.onStage : UiScriptHooks.FindCentre(path) is null ? null : true;
}
