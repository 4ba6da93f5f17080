namespace Mewpan;

/// <summary>Placement helpers shared by the menu screens.</summary>
public static class MenuLayout
{
    /// <summary>
    /// Makes a 1080 × 1920 page cover the screen: the layout stays centred and its background
    /// ("bg") stretches over the rest, as the loading page does.
    /// </summary>
    public static void FullScreen(GComponent view)
    {
        float dx = (GRoot.inst.width - view.width) / 2f, dy = (GRoot.inst.height - view.height) / 2f;
        view.MakeFullScreen();
        foreach (var child in view.children)
        {
            if (child.name == "bg")
            {
                child.SetSize(view.width, view.height);
            }
            else
            {
                child.SetXY(child.x + dx, child.y + dy);
            }
        }
    }

    /// <summary>Scales a pop-up to 0.9 of the screen width, parks it just off the right edge and centres it vertically.</summary>
    public static void PopUp(GComponent view)
    {
        float scale = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(scale, scale);
        view.SetXY(GRoot.inst.width + 1, GRoot.inst.height * 0.5f - view.height * view.scaleY * 0.5f);
    }

    /// <summary>The slide-in every pop-up opens with.</summary>
    public static void SlideIn(BaseUI ui) => ui.PlayXAnim(GRoot.inst.width + 1, ui.CenterX, null, 5f);

    /// <summary>The slide-out every pop-up closes with; the screen closes when it lands. A second press restarts it from where the view is.</summary>
    public static void SlideOut(BaseUI ui) => ui.SlideOutAndClose(-500 - ui.view.width, 5f);
}
