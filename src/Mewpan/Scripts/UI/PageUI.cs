namespace Mewpan;

/// <summary>A page without a screen class of its own: full screen, closed by its "btn_close" or Escape.</summary>
public sealed class PageUI : BaseUI
{
    public override void Init()
    {
        view.MakeFullScreen();
        (GetChild("btn_close") as GButton)?.onClick.Add(Btn_Close);
        view.onEscape.Add(Btn_Close);
    }

    public void Btn_Close()
    {
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }
}
