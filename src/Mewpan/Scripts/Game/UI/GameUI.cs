/*
 * Turns touches on a full-screen area into press events and runs the feeding bar as a small state
 * machine: state 1 rests, 2 moves the mark, 3 holds it after a verdict. ToPartFeed or
 * ToPartFeedRevive stores a callback and enters state 2; Update then moves the mark, and SyncBar
 * copies the numbers to the view. The next accepted OnTouchBegin judges the mark and hands the
 * verdict to the callback, and ToPartJump goes back to rest. Positions live in plain fields, so
 * the bar's logic also runs when a child was not found.
 */
namespace Mewpan;

/// <summary>
/// The level's head-up page: its full-screen touch area raises the three press events, it shows
/// the level, the cooking gauge and the pause and hint buttons, and it runs and judges the feeding bar.
/// </summary>
public sealed class GameUI : BaseUI
{
    /// <summary>
    /// BarStart and BarEnd bound the mark's centre and the zone's edges. Their middle, (28 + 510) /
    /// 2 = 269, is also BarWidth / 2, where the mark starts.
    /// </summary>
    public const float BarStart = 28;
    public const float BarEnd = 510;
    public const float BarWidth = 538;

    /// <summary>
    /// These events are static, so a handler stays attached after its page is gone until it is
    /// removed; ListenerCount helps to spot leftovers.
    /// </summary>
    public static event Action? onLongPressStarted;
    public static event Action? onLongPressing;
    public static event Action? onLongPressEnded;
    public static event Action? GamePauseEvent;
    public static event Action? ShowLineTips;

    public bool isPressing;
    public int feed_page;
    public int tips_page;
    public bool tips_touchable = true;
    private bool _touchable = true;

    /// <summary>Whether the page takes touches (the tutorial turns it off while it waits).</summary>
    public bool touchable
    {
        get => _touchable;
        set
        {
            _touchable = value;
            if (view is not null)
            {
                view.touchable = value;
            }
        }
    }
    public int state;
    public bool cook_visible = true;
    public float cook_fill;
    public bool cook_anim_playing;
    /// <summary>
    /// zone_x and mark_x are left edges; the mark's centre is mark_x + mark_width / 2.
    /// </summary>
    public float zone_x;
    public float zone_width;
    public float mark_x;
    public float mark_width = 20;
    public string lv = "";
    /// <summary>
    /// Distance per Update call, with no frame time in it; dir supplies the sign.
    /// </summary>
    public float mark_speed;
    public int dir = -1;
    /// <summary>
    /// Answers one throw only: OnTouchBegin clears it when it gives the verdict.
    /// </summary>
    public new Action<GameFoodFlyResult>? cb;
    public bool hand_visible;
    public bool set_tutorial_mark;

    public GObject? touch;
    public Controller? feed_con;
    public Controller? tips_con;
    public GButton? btn_pause;
    public GButton? btn_tips;
    public GComponent? feed_com;
    public GComponent? cook_com;
    public Transition? cook_anim;
    public GObject? img_feed_width;
    public GObject? img_mark;
    public GObject? img_cook;
    public GTextField? text_lv;
    public GComponent? hand_com;
    public Transition? hand_anim;

    /// <summary>
    /// The gauge's full width, read once in Init before any progress has shrunk it.
    /// </summary>
    private float _cook_width;

    public override void Init()
    {
        base.Init();
        touch = GetChild("touch");
        feed_con = view.GetController("c1");
        tips_con = view.GetController("c2");
        btn_pause = GetChild("btn_pause") as GButton;
        btn_tips = GetChild("btn_support") as GButton;
        feed_com = GetChild("part_feed") as GComponent;
        cook_com = GetChild("n8") as GComponent;
        cook_anim = cook_com?.GetTransition("t0");
        img_feed_width = GetChild("part_feed/feed_zone");
        img_mark = GetChild("part_feed/feed_point");
        img_cook = GetChild("n8/load");
        _cook_width = img_cook?.width ?? 0;
        text_lv = GetChild("text_level") as GTextField;
        if (img_mark is not null)
        {
            mark_width = img_mark.width;
        }
        // A zero width would divide by zero. The bar ends up 1.5 * 0.498148 of the root's width:
        // on a root 1080 wide that is about 807, leaving 136.5 on either side. The cooking gauge
        // takes the same x without the 1.5.
        if (feed_com is not null && feed_com.width > 0)
        {
            float x = GRoot.inst.width * 0.498148f / feed_com.width;
            feed_com.SetScale(1.5f * x, 1.5f * x);
            feed_com.x = (GRoot.inst.width - feed_com.width * 1.5f * x) / 2;
            cook_com?.SetScale(x, x);
            if (cook_com is not null)
            {
                cook_com.x = (GRoot.inst.width - cook_com.width * x) / 2;
            }
        }
        btn_pause?.onClick.Add(Btn_PauseGame);
        btn_tips?.onClick.Add(Btn_ShowLineTips);
        view.MakeFullScreen();
        if (touch is null)
        {
            return;
        }
        // Sized after MakeFullScreen, since the area has to cover the view's final size.
        touch.SetSize(view.width, view.height);
        touch.onTouchBegin.Add(OnTouchBegin);
        touch.onTouchEnd.Add(OnTouchEnd);
        (hand_com, hand_anim) = TutorialHand.Add(view);
        set_tutorial_mark = false;
    }

    /// <summary>Takes the touch handlers off the touch area (the page is being thrown away).</summary>
    public void Dispose()
    {
        touch?.onTouchBegin.Remove(OnTouchBegin);
        touch?.onTouchEnd.Remove(OnTouchEnd);
    }

    /// <summary>The page's owners: the level drives its frame, the pause page is opened from it.</summary>
    public PauseUI? pause_page;

    public override void OpenView()
    {
        base.OpenView();
        set_tutorial_mark = false;
        state = 1;
        touchable = true;
        lv = GameData.Cur_Lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text_lv is not null)
        {
            text_lv.text = lv;
        }
        // Page 1 of the tips needs loaded player data with finish_all_lv set; missing data counts
        // as not finished.
        tips_page = GameData.player_data?.finish_all_lv == true ? 1 : 0;
        if (tips_con is not null)
        {
            tips_con.selectedIndex = tips_page;
        }
        ShowCook();
        AdBroker.banner_ad?.ShowBanner();
    }

    public override void CloseView()
    {
        AdBroker.banner_ad?.HideBanner();
        base.CloseView();
    }

    /// <summary>Shows or hides the tutorial's pointing hand at a point of the page.</summary>
    public void ShowHand(bool show, Vector2 at = default)
    {
        // Kept even when there is no hand component, so the wish can still be read.
        hand_visible = show;
        if (hand_com is null)
        {
            return;
        }
        hand_com.visible = show;
        if (show)
        {
            hand_com.SetXY(at.X, at.Y);
            // Started only when it is not already playing, so repeated calls move the hand without
            // restarting its loop.
            if (hand_anim is { playing: false })
            {
                hand_anim.Play(-1, 0f, null);
            }
        }
        else
        {
            hand_anim?.Stop();
        }
    }

    public void OnTouchBegin()
    {
        if (!touchable)
        {
            return;
        }
        isPressing = true;
        // Listeners run before state is read, so one that starts the feeding bar here would have
        // this same press judged.
        onLongPressStarted?.Invoke();
        if (state != 2)
        {
            return;
        }
        state = 3;
        var result = Judge(mark_x + mark_width / 2, zone_x, zone_width);
        // The field is emptied before the call, so a callback that starts another round can store
        // a new one without losing it.
        var callback = cb;
        cb = null;
        callback?.Invoke(result);
    }

    public void OnTouchEnd()
    {
        // A release whose press was refused raises no ended event.
        if (!isPressing)
        {
            return;
        }
        isPressing = false;
        onLongPressEnded?.Invoke();
    }

    /// <summary>The feeding bar's verdict for a mark centred at <paramref name="markCentre"/>.</summary>
    public static GameFoodFlyResult Judge(float markCentre, float zoneX, float zoneWidth)
    {
        // Both edges belong to the zone: with zoneX 100 and zoneWidth 60, centres 100 to 160 are
        // PERFECT, 99 is TOSOFT and 161 is TOHARD.
        if (markCentre < zoneX)
        {
            return GameFoodFlyResult.TOSOFT;
        }
        return markCentre > zoneX + zoneWidth ? GameFoodFlyResult.TOHARD : GameFoodFlyResult.PERFECT;
    }

    public override void Update()
    {
        if (isPressing)
        {
            onLongPressing?.Invoke();
        }
        if (state != 2)
        {
            return;
        }
        float zoneCentre = zone_x + zone_width / 2;
        // In the tutorial the mark snaps to the zone's centre once it is less than 10 away, and
        // touches come back on. With a zone centre of 250 and a mark 20 wide, mark_x 235 becomes
        // 240. Later updates end here too, so the mark waits there for the press.
        if (set_tutorial_mark && MathF.Abs(mark_x + mark_width / 2 - zoneCentre) < 10)
        {
            mark_x = zoneCentre - mark_width / 2;
            touchable = true;
            SyncBar();
            return;
        }
        mark_x += mark_speed * dir;
        // The limits are for the left edge: a mark 20 wide runs from 18 to 500. Clamp returns the
        // limit itself, which is why the exact comparisons below can turn the direction.
        float lo = BarStart - mark_width / 2, hi = BarEnd - mark_width / 2;
        mark_x = Math.Clamp(mark_x, lo, hi);
        if (mark_x == lo)
        {
            dir = 1;
        }
        else if (mark_x == hi)
        {
            dir = -1;
        }
        SyncBar();
    }

    /// <summary>
    /// Pushes the bar's fields to the view; code that changes them must call this for the change to
    /// show.
    /// </summary>
    private void SyncBar()
    {
        if (img_mark is not null)
        {
            img_mark.x = mark_x;
        }
        if (img_feed_width is not null)
        {
            img_feed_width.x = zone_x;
            img_feed_width.width = zone_width;
        }
        if (feed_con is not null)
        {
            feed_con.selectedIndex = feed_page;
        }
    }

    public void ToPartJump()
    {
        // Leaving state 2 stops both the mark and the judging; zone, speed and callback keep their
        // values.
        state = 1;
        feed_page = 0;
        SyncBar();
    }

    public void ToPartFeed(float feed_width, float speed, Vector3 pot_pos, Action<GameFoodFlyResult> callback)
    {
        _ = pot_pos;
        feed_page = 1;
        state = 2;
        zone_width = feed_width;
        // Keeps the zone's right edge within BarEnd: a width of 100 gives zone_x 28 to 410.
        // feed_width must not exceed 482, because Math.Clamp throws when its minimum is above its
        // maximum.
        float hi = BarEnd - feed_width;
        zone_x = Math.Clamp(MathF.Floor(Rng.Range(BarStart, hi)), BarStart, hi);
        mark_speed = speed;
        mark_x = BarWidth / 2 - mark_width / 2;
        cb = callback;
        dir = -1;
        if (feed_com is not null)
        {
            feed_com.y = GRoot.inst.height * 0.18f;
        }
        SyncBar();
    }

    /// <summary>
    /// Starts another throw with the zone and speed left by the last ToPartFeed, so that call has
    /// to come first.
    /// </summary>
    public void ToPartFeedRevive(Action<GameFoodFlyResult> callback)
    {
        feed_page = 1;
        state = 2;
        mark_x = BarWidth / 2 - mark_width / 2;
        cb = callback;
        dir = -1;
        SyncBar();
    }

    public void UpdateCookProgress(float persent)
    {
        cook_fill = persent;
        // An image is filled and any other object is resized; a missing gauge matches neither
        // case. The width comes from the stored full width, as scaling the current one would
        // shrink it further on each call.
        switch (img_cook)
        {
            case GImage img:
                img.fillAmount = persent;
                break;
            case GObject bar:
                bar.width = _cook_width * persent;
                break;
        }
        // The animation starts or stops only when progress crosses 0.5, not on each call.
        if (persent >= 0.5f && !cook_anim_playing)
        {
            cook_anim_playing = true;
            cook_anim?.Play(-1, 0f, null);
        }
        else if (persent < 0.5f && cook_anim_playing)
        {
            cook_anim_playing = false;
            cook_anim?.Stop();
        }
    }

    public void ShowCook()
    {
        cook_visible = true;
        if (cook_com is not null)
        {
            cook_com.visible = true;
        }
    }

    public void HidCook()
    {
        cook_visible = false;
        if (cook_com is not null)
        {
            cook_com.visible = false;
        }
    }

    public void Btn_PauseGame()
    {
        UISound.PlayBtnClickSfx();
        GamePauseEvent?.Invoke();
        // The pause page is fetched on the first press and reused afterwards; the event above is
        // raised even if the page is already open.
        pause_page ??= PaneManager.GetUI<PauseUI>("Page", "page_pause");
        if (!pause_page.IsOpen)
        {
            PaneManager.OpenUI(pause_page);
        }
    }

    public void Btn_ShowLineTips()
    {
        UISound.PlayBtnClickSfx();
        ShowLineTips?.Invoke();
        // The hint works once; HideTipsBtn makes the button touchable again.
        tips_touchable = false;
        if (btn_tips is not null)
        {
            btn_tips.touchable = false;
        }
    }

    public void HideTipsBtn()
    {
        tips_page = 0;
        tips_touchable = true;
        if (tips_con is not null)
        {
            tips_con.selectedIndex = 0;
        }
        if (btn_tips is not null)
        {
            btn_tips.touchable = true;
        }
    }

    public void SetTutorialMark()
    {
        // Update gives touches back once the mark is centred, which happens only in state 2, so
        // the feeding bar has to be running or about to start.
        set_tutorial_mark = true;
        touchable = false;
    }

    /// <summary>Forgets every listener of the page's events (a fresh engine in tests).</summary>
    internal static void ResetForTests()
    {
        onLongPressStarted = onLongPressing = onLongPressEnded = GamePauseEvent = ShowLineTips = null;
    }

    /// <summary>How many listeners the page's five events hold (leak checks).</summary>
    public static int ListenerCount => Count(onLongPressStarted) + Count(onLongPressing) + Count(onLongPressEnded) + Count(GamePauseEvent) + Count(ShowLineTips);

    /// <summary>
    /// An event without handlers is null and counts as 0; a handler added twice counts as 2.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
