namespace Mewpan;

/// <summary>The pause page: go on, or back home.</summary>
public sealed class PauseUI : BaseUI
{
    public static event Action? GameBackHomeEvent;
    public static event Action? GameGoOnEvent;

    public override string ViewName => "page_pause";

    public void Btn_BackHome()
    {
        GameBackHomeEvent?.Invoke();
        CloseView();
    }

    public void Btn_GoOn()
    {
        GameGoOnEvent?.Invoke();
        CloseView();
    }

    internal static void ResetForTests() => GameBackHomeEvent = GameGoOnEvent = null;

    public static int ListenerCount => (GameBackHomeEvent?.GetInvocationList().Length ?? 0) + (GameGoOnEvent?.GetInvocationList().Length ?? 0);
}
