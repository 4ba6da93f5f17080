namespace Mewpan;

/// <summary>The caption page over the game: untouchable, one caption at a time.</summary>
public sealed class TutorialUI : BaseUI
{
    public Controller? con;

    /// <summary>The caption shown (the page's "c1" controller page).</summary>
    public int caption;

    public override void Init()
    {
        base.Init();
        view.MakeFullScreen();
        view.touchable = false;
        con = view.GetController("c1");
    }

    public void SetCon(int index)
    {
        caption = index;
        if (con is not null)
        {
            con.selectedIndex = index;
        }
    }
}
