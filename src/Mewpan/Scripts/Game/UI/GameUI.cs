namespace Mewpan;

/// <summary>
/// The level's head-up page: its full-screen touch area raises the three press events, it shows
/// the level, the cooking gauge and the pause and hint buttons, and it runs and judges the feeding bar.
/// </summary>
public sealed class GameUI : BaseUI
{
    public const float BarStart = 28;
    public const float BarEnd = 510;
    public const float BarWidth = 538;

    public static event Action? onLongPressStarted;
    public static event Action? onLongPressing;
    public static event Action? onLongPressEnded;
    public static event Action? GamePauseEvent;
    public static event Action? ShowLineTips;

    public bool isPressing;
    public int feed_page;
    public int tips_page;
    public bool tips_touchable = true;
    public bool touchable = true;
    public int state;
    public bool cook_visible = true;
    public float cook_fill;
    public bool cook_anim_playing;
    public float zone_x;
    public float zone_width;
    public float mark_x;
    public float mark_width = 20;
    public string lv = "";
    public float mark_speed;
    public int dir = -1;
    public new Action<GameFoodFlyResult>? cb;
    public bool hand_visible;
    public bool set_tutorial_mark;

    /// <summary>The page's owners: the level drives its frame, the pause page is opened from it.</summary>
    public PauseUI? pause_page;

    public override string ViewName => "page_game";

    public override void OpenView()
    {
        base.OpenView();
        set_tutorial_mark = false;
        state = 1;
        lv = GameData.Cur_Lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tips_page = GameData.player_data?.finish_all_lv == true ? 1 : 0;
        ShowCook();
    }

    public void OnTouchBegin()
    {
        if (!touchable)
        {
            return;
        }
        isPressing = true;
        onLongPressStarted?.Invoke();
        if (state != 2)
        {
            return;
        }
        state = 3;
        var result = Judge(mark_x + mark_width / 2, zone_x, zone_width);
        var callback = cb;
        cb = null;
        callback?.Invoke(result);
    }

    public void OnTouchEnd()
    {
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
        if (set_tutorial_mark && MathF.Abs(mark_x + mark_width / 2 - zoneCentre) < 10)
        {
            mark_x = zoneCentre - mark_width / 2;
            touchable = true;
            return;
        }
        mark_x += mark_speed * dir;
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
    }

    public void ToPartJump()
    {
        state = 1;
        feed_page = 0;
    }

    public void ToPartFeed(float feed_width, float speed, Vector3 pot_pos, Action<GameFoodFlyResult> callback)
    {
        _ = pot_pos;
        feed_page = 1;
        state = 2;
        zone_width = feed_width;
        float hi = BarEnd - feed_width;
        zone_x = Math.Clamp(MathF.Floor(Rng.Range(BarStart, hi)), BarStart, hi);
        mark_speed = speed;
        mark_x = BarWidth / 2 - mark_width / 2;
        cb = callback;
        dir = -1;
    }

    public void ToPartFeedRevive(Action<GameFoodFlyResult> callback)
    {
        feed_page = 1;
        state = 2;
        mark_x = BarWidth / 2 - mark_width / 2;
        cb = callback;
        dir = -1;
    }

    public void UpdateCookProgress(float persent)
    {
        cook_fill = persent;
        cook_anim_playing = persent >= 0.5f;
    }

    public void ShowCook() => cook_visible = true;

    public void HidCook() => cook_visible = false;

    public void Btn_PauseGame()
    {
        GamePauseEvent?.Invoke();
        pause_page ??= new PauseUI();
        pause_page.OpenView();
    }

    public void Btn_ShowLineTips()
    {
        ShowLineTips?.Invoke();
        tips_touchable = false;
    }

    public void HideTipsBtn()
    {
        tips_page = 0;
        tips_touchable = true;
    }

    public void SetTutorialMark()
    {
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

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
