namespace Mewpan;

/// <summary>The loading page that covers scene and level loads; its bar is "part_loading/load".</summary>
public sealed class LoadingUI : BaseUI
{
    /// <summary>Fill of the page's progress bar, 0..1.</summary>
    public float progress;

    public GImage? load_img;

    public override void Init()
    {
        view.MakeFullScreen();
        load_img = GetChild("part_loading/load") as GImage;
        if (GetChild("part_loading") is GObject bar)
        {
            bar.x = (view.width - bar.width) / 2f;
        }
    }

    public override void OpenView()
    {
        base.OpenView();
        // The page is on the root now and draws this frame, so the boot's own screen can go.
        LoadingScreenKeeper.Dismiss();
    }

    public void SetProgress(float value)
    {
        progress = Mathf.Clamp01(value);
        if (load_img is not null)
        {
            load_img.fillAmount = progress;
        }
    }
}
