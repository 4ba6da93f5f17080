namespace Mewpan;

/// <summary>A soft dark veil over the menu while a pop-up is open, so the pop-up reads as in front.</summary>
public static class MenuShade
{
    private static GGraph? s_shade;

    public static GGraph? Current => s_shade is { isDisposed: false, parent: not null } ? s_shade : null;

    /// <summary>Puts the veil right under <paramref name="popup"/>, over everything below it.</summary>
    public static void Under(GObject popup)
    {
        var root = GRoot.inst;
        if (s_shade is null || s_shade.isDisposed)
        {
            s_shade = new GGraph { name = "menu_shade" };
        }
        s_shade.DrawRect(root.width, root.height, 0, Color.clear, new Color(0.29f, 0.23f, 0.23f, 0.45f));
        s_shade.SetXY(0, 0);
        s_shade.RemoveFromParent();
        int at = root.GetChildIndex(popup);
        if (at >= 0)
        {
            root.AddChildAt(s_shade, at);
        }
    }

    public static void Hide() => s_shade?.RemoveFromParent();

    /// <summary>Forgets the veil (a new engine in tests starts from nothing).</summary>
    internal static void ResetForTests() => s_shade = null;
}
