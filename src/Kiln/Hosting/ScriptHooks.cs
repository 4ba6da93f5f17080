using System.Numerics;

namespace Kiln.Hosting;

/// <summary>What scripts can ask of the UI toolkit; it fills these in when it starts.</summary>
public static class ScriptHooks
{
    /// <summary>The design-space centre of the UI object at a path ("page_index/btn_start"), or null when there is none.</summary>
    public static Func<string, Vector2?>? FindUiCentre { get; set; }

    /// <summary>Whether the page of that name is open.</summary>
    public static Func<string, bool>? IsPageOpen { get; set; }

    /// <summary>The names of the open pages, for failure messages.</summary>
    public static Func<string>? DescribeOpenPages { get; set; }

    /// <summary>While this returns false the script waits (the game is not ready for it yet, such as a page still opening).</summary>
    public static Func<bool>? ScriptGate { get; set; }

    /// <summary>The text the UI object at a path shows, or null when there is none.</summary>
    public static Func<string, string?>? FindUiText { get; set; }

    /// <summary>Whether the UI object at a path is showing, or null when there is none.</summary>
    public static Func<string, bool?>? IsUiVisible { get; set; }
}
