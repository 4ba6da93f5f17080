namespace Mewpan;

/// <summary>
/// The caption page of the guided tutorial: one caption at a time over whatever screen the step
/// runs on. It takes no touches, so presses reach the screen beneath it; the steps themselves
/// make the rest of that screen untouchable.
/// </summary>
public sealed class TutorialUI : BaseUI
{
    public Controller? con;

    /// <summary>The caption sits high on the screen (it is low unless what a step points at is there).</summary>
    public bool is_high;

    /// <summary>The caption shown (the page's "c1" controller page).</summary>
    public int caption;

    /// <summary>How far up the caption moves when it goes high, in design units.</summary>
    public const float HighShift = 1050f;

    /// <summary>How far below the point it shows the hand reaches, in design units.</summary>
    public const float HandReach = 220f;

    private readonly List<(GObject Child, float Y)> _low = new();
    private float _low_top;

    public override void Init()
    {
        base.Init();
        MenuLayout.FullScreen(view);
        view.touchable = false;
        con = view.GetController("c1");
        _low_top = float.MaxValue;
        foreach (var child in view.children)
        {
            _low.Add((child, child.y));
            _low_top = Math.Min(_low_top, child.y);
        }
    }

    public void SetCon(int index)
    {
        // A caption the page does not have keeps the one it shows.
        if (con is null || index < 0 || index >= con.pageCount)
        {
            return;
        }
        caption = index;
        con.selectedIndex = index;
    }

    /// <summary>
    /// Opens the page over every other one and shows caption <paramref name="index"/>, kept clear of
    /// the hand pointing at <paramref name="target"/>; without a target the caption sits low.
    /// </summary>
    public void Show(int index, GObject? target = null)
        => Show(index, target is null ? float.NegativeInfinity : CentreInRoot(target).Y);

    /// <summary>Shows caption <paramref name="index"/> on top, kept clear of a hand pointing at root height <paramref name="point_y"/>.</summary>
    public void Show(int index, float point_y)
    {
        if (!IsOpen)
        {
            PaneManager.OpenUI(this);
        }
        else if (view.parent is GComponent root)
        {
            root.SetChildIndex(view, root.numChildren - 1);
        }
        SetCon(index);
        KeepClearOf(point_y);
    }

    /// <summary>The centre of an object in the root's units.</summary>
    public static Vector2 CentreInRoot(GObject o) => o.LocalToRoot(new Vector2(o.width * 0.5f, o.height * 0.5f));

    /// <summary>Puts the caption high when the hand at <paramref name="root_y"/> would reach into it low, else low.</summary>
    public void KeepClearOf(float root_y)
    {
        is_high = root_y + HandReach > _low_top;
        foreach (var (child, y) in _low)
        {
            child.y = is_high ? y - HighShift : y;
        }
    }

    /// <summary>Closes the page if it is open.</summary>
    public void Hide()
    {
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }
}
