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

    /// <summary>How far above the point the hand rises while it taps, in design units.</summary>
    public const float HandLift = 40f;

    private readonly List<(GObject Child, float Y)> _low = new();
    private float _low_top;
    private Rect _low_rect;

    public override void Init()
    {
        base.Init();
        MenuLayout.FullScreen(view);
        view.touchable = false;
        con = view.GetController("c1");
        _low_top = float.MaxValue;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var child in view.children)
        {
            _low.Add((child, child.y));
            _low_top = Math.Min(_low_top, child.y);
            left = Math.Min(left, child.x);
            right = Math.Max(right, child.x + child.width);
            bottom = Math.Max(bottom, child.y + child.height);
        }
        _low_rect = _low.Count == 0 ? default : new Rect(view.x + left, view.y + _low_top, right - left, bottom - _low_top);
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
    public void Show(int index, float point_y) => Show(index, point_y, Array.Empty<Rect>());

    /// <summary>
    /// Shows caption <paramref name="index"/> on top, kept clear of a hand pointing at root height
    /// <paramref name="point_y"/> (negative infinity: no hand) and, as far as it can, of the root
    /// rectangles <paramref name="keep_clear"/> (what the step is about: the pan, the cats).
    /// </summary>
    public void Show(int index, float point_y, IReadOnlyList<Rect> keep_clear)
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
        KeepClearOf(point_y, keep_clear);
    }

    /// <summary>The centre of an object in the root's units.</summary>
    public static Vector2 CentreInRoot(GObject o) => o.LocalToRoot(new Vector2(o.width * 0.5f, o.height * 0.5f));

    /// <summary>Puts the caption high when the hand at <paramref name="root_y"/> would reach into it low, else low.</summary>
    public void KeepClearOf(float root_y) => KeepClearOf(root_y, Array.Empty<Rect>());

    /// <summary>Puts the caption low or high, whichever keeps clear of the hand and covers less of <paramref name="keep_clear"/>.</summary>
    public void KeepClearOf(float root_y, IReadOnlyList<Rect> keep_clear)
    {
        is_high = ChooseHigh(_low_rect, HighShift, root_y, keep_clear);
        foreach (var (child, y) in _low)
        {
            child.y = is_high ? y - HighShift : y;
        }
    }

    /// <summary>
    /// Whether a caption that covers <paramref name="low"/> low and sits <paramref name="high_shift"/>
    /// higher when high should go high: never where the hand pointing at <paramref name="hand_y"/>
    /// would hide part of it, else where it covers the least of <paramref name="keep_clear"/>; low on a tie.
    /// </summary>
    public static bool ChooseHigh(Rect low, float high_shift, float hand_y, IReadOnlyList<Rect> keep_clear)
    {
        var high = low with { y = low.y - high_shift };
        // Low, anything the hand points at below the caption's top counts: the hand hangs down from it.
        bool hand_low = hand_y + HandReach > low.y;
        bool hand_high = hand_y + HandReach > high.y && hand_y - HandLift < high.yMax;
        if (hand_low != hand_high)
        {
            return hand_low;
        }
        return Covered(high, keep_clear) < Covered(low, keep_clear);
    }

    private static float Covered(Rect caption, IReadOnlyList<Rect> keep_clear)
    {
        float area = 0;
        foreach (var r in keep_clear)
        {
            var o = Rect.Intersect(caption, r);
            area += o.width * o.height;
        }
        return area;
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
