/*
 * Spreads the pause page over the whole screen and turns its two buttons into static events, so
 * listeners can subscribe without holding the page. Each press plays the click sound, raises its
 * event and then closes the page.
 */
namespace Mewpan;

/// <summary>The pause page: go on, or back home.</summary>
public sealed class PauseUI : BaseUI
{
    public static event Action? GameBackHomeEvent;
    public static event Action? GameGoOnEvent;

    public GButton? btn_back_home;
    public GButton? btn_goon;

    public override void Init()
    {
        base.Init();
        view.MakeFullScreen();
        // Half of what the screen has beyond the 1080 × 1920 design, so it must be read after
        // MakeFullScreen: a view 1200 wide gives dx = 60.
        float dx = (view.width - 1080f) / 2f, dy = (view.height - 1920f) / 2f;
        foreach (var child in view.children)
        {
            if (child.name != "shade")
            {
                child.SetXY(child.x + dx, child.y + dy);
            }
        }
        btn_back_home = GetChild("btn_return") as GButton;
        btn_goon = GetChild("btn_goon") as GButton;
        btn_back_home?.onClick.Add(Btn_BackHome);
        btn_goon?.onClick.Add(Btn_GoOn);
    }

    public void Btn_BackHome()
    {
        UISound.PlayBtnClickSfx();
        GameBackHomeEvent?.Invoke();
        Close();
    }

    public void Btn_GoOn()
    {
        UISound.PlayBtnClickSfx();
        GameGoOnEvent?.Invoke();
        Close();
    }

    private void Close()
    {
        // Listeners run before this and may have closed the page already; the check avoids closing
        // it again.
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }

    internal static void ResetForTests() => GameBackHomeEvent = GameGoOnEvent = null;

    public static int ListenerCount => (GameBackHomeEvent?.GetInvocationList().Length ?? 0) + (GameGoOnEvent?.GetInvocationList().Length ?? 0);
}
