namespace Mewpan;

/// <summary>
/// The loading page that covers scene and level loads; its bar is "part_loading/load". It is
/// drawn like the boot's own loading screen, so the hand-over between the two is not seen.
/// </summary>
public sealed class LoadingUI : BaseUI
{
    /// <summary>Fill of the page's progress bar, 0..1.</summary>
    public float progress;

    public GObject? load_img;

    private float load_width;

    public override void Init()
    {
        // Full screen; the 1080 × 1920 layout stays centred and the background covers the rest.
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
        load_img = GetChild("part_loading/load");
        load_width = load_img?.width ?? 0f;
        SetProgress(0f);
    }

    public override void OpenView()
    {
        base.OpenView();
        // The page is on the root now and draws this frame, so the boot's own screen can go.
        LoadingScreenKeeper.Dismiss();
    }

    /// <summary>Sets the bar's fill, 0..1.</summary>
    public void SetProgress(float value)
    {
        progress = Mathf.Clamp01(value);
        switch (load_img)
        {
            case GImage img:
                img.fillAmount = progress;
                break;
            case GObject bar:
                bar.width = load_width * progress;
                bar.visible = progress > 0f;
                break;
        }
    }
}
