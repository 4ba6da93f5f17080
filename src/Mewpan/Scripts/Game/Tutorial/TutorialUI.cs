namespace Mewpan;

/// <summary>The caption page over the game: untouchable, one caption at a time.</summary>
public sealed class TutorialUI : BaseUI
{
    /// <summary>The caption shown (the page's "c1" controller page).</summary>
    public int con;

    public override string ViewName => "page_guide";

    public void SetCon(int index) => con = index;
}
