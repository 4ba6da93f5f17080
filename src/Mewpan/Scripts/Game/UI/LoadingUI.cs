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
        // The 1080 × 1920 layout stays centred; its background reaches every edge of the window.
        float dx = (GRoot.inst.width - view.width) / 2f, dy = (GRoot.inst.height - view.height) / 2f;
        view.SetXY(dx, dy);
        if (GetChild("bg") is GObject bg)
        {
            bg.SetXY(-dx, -dy);
            bg.SetSize(GRoot.inst.width, GRoot.inst.height);
        }
        load_img = GetChild("part_loading/load");
        load_width = load_img?.width ?? 0f;
        SetProgress(0f);
    }

    public override void OpenView()
    {
        base.OpenView();
        if (LoadingScreenKeeper.Showing)
        {
            // Taking over from the boot's screen: its bar carries on where it stood, and as the
            // page is on the root now and draws this frame, the boot's own screen can go.
            if (GameObject.Find("GameStart")?.GetComponent<GameStart>()?.loading_img is Image boot_bar)
            {
                SetProgress(boot_bar.fillAmount);
            }
            LoadingScreenKeeper.Dismiss();
        }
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
