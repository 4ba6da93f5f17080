namespace Mewpan;

/// <summary>The two reward pop-ups' layout: full screen width, centred, the backdrop "n0" stretched over the whole screen height.</summary>
internal static class PopUpLayout
{
    public static void Apply(BaseUI ui)
    {
        var view = ui.view;
        float sw = GRoot.inst.width, sh = GRoot.inst.height;
        float s = sw / view.width;
        view.SetScale(s, s);
        view.x = ui.CenterX;
        view.y = sh * 0.5f - s * view.height * 0.5f;
        if (ui.GetChild("n0") is GObject n0)
        {
            float h = n0.height;
            float e = (sh - h * s) / s;
            n0.height = h + e;
            n0.y = (sh - (h + e) * s - e) * 0.5f;
        }
    }
}
