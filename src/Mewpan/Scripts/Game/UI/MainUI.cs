/*
 * Runs the main menu page: it shows the player's numbers and reminder dots and leads to the other
 * screens and to the game. OpenView refreshes everything from GameData.player_data, and Update
 * then keeps the coin and level labels current while the menu is open. Buttons for other screens
 * end in the Open overloads, which block the menu until that screen closes and then run an
 * optional callback to refresh a dot or the tutorial. Start instead closes the menu and hands a
 * loading page to GameManager. The tutorial step lives in the player record and is advanced by
 * both halves of this class.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>
/// The main menu: coins and level, the start button, the way to every other screen, their
/// reminder dots, the menu steps of the tutorial and the daily sign-in pop-up.
/// </summary>
public sealed partial class MainUI : BaseUI
{
    public GButton btn_level = null!;
    public GButton btn_start = null!;
    public GButton btn_rank = null!;
    public GButton btn_sign = null!;
    /// <summary>
    /// Page 1 shows the reminder dot and page 0 hides it; null when the button has no such
    /// controller, and the dot is then skipped.
    /// </summary>
    public Controller? btn_sign_con;
    public GButton btn_gacha = null!;
    public Controller? btn_gacha_con;
    public GButton btn_info = null!;
    public GButton btn_fashion = null!;
    public GButton btn_cat = null!;
    public GButton btn_set = null!;
    public GTextField label_catcoin = null!;
    public GTextField label_lv = null!;
    public GObject? loader_lvbg;
    public GComponent? hand_com;
    public Transition? hand_anim;
    public BaseUI? tutorial_ui;
    /// <summary>
    /// Set once the sign-in page has opened by itself, and not cleared in this class, so later
    /// visits to the menu do not open it again.
    /// </summary>
    public bool is_check_poup_win;

    public override void Init()
    {
        MenuLayout.FullScreen(view);
        btn_level = Button("btn_level");
        btn_start = Button("btn_start");
        btn_rank = Button("btn_rank");
        btn_sign = Button("btn_sign");
        btn_sign_con = btn_sign.GetController("c1");
        btn_gacha = Button("btn_gacha");
        btn_gacha_con = btn_gacha.GetController("c1");
        btn_info = Button("btn_information");
        btn_fashion = Button("btn_fashion");
        btn_cat = Button("btn_cat");
        btn_set = Button("btn_setting");
        label_catcoin = (GTextField)GetChild("part_coin/text_coin")!;
        label_lv = (GTextField)GetChild("part_level/text_level")!;
        loader_lvbg = GetChild("part_level/loader_pic_level");

        btn_level.onClick.Add(Btn_SelectLevel);
        btn_start.onClick.Add(Btn_StartGame);
        btn_rank.onClick.Add(Btn_Rank);
        btn_sign.onClick.Add(Btn_Sign);
        btn_gacha.onClick.Add(Btn_GaCha);
        btn_info.onClick.Add(Btn_Info);
        btn_fashion.onClick.Add(Btn_Fashion);
        btn_cat.onClick.Add(Btn_Cat);
        btn_set.onClick.Add(Btn_Setting);

        (hand_com, hand_anim) = TutorialHand.Add(view);
        // May be null when the page cannot be found; the tutorial then runs without captions.
        tutorial_ui = MenuScreens.Find("TutorialUI", "page_guide");
    }

    /// <summary>
    /// Stops Init with the path of the missing button, instead of a null reference later on.
    /// </summary>
    private GButton Button(string path) => GetChild(path) as GButton
        ?? throw new InvalidOperationException($"page_index has no button '{path}'");

    public override void OpenView()
    {
        base.OpenView();
        // The menu covers the window from this frame on, so the boot's own screen can go.
        LoadingScreenKeeper.Dismiss();
        // Paired with DisableUpdate in CloseView, so the labels are polled only while the menu is
        // open.
        EnableUpdate();
        AdBroker.banner_ad?.ShowBanner();
        ShowNumbers();
        CheckSign();
        CheckGaCha();
        // Cannot clash with the sign-in pop-up from CheckSign: that needs progress of 27 or more,
        // while the tutorial steps shown here end at 25.
        ShowTutorial();
    }

    public override void CloseView()
    {
        AdBroker.banner_ad?.HideBanner();
        DisableUpdate();
        base.CloseView();
    }

    /// <summary>
    /// Polling lets coins or a level changed by a screen above the menu appear without that screen
    /// telling the menu.
    /// </summary>
    public override void Update()
    {
        base.Update();
        ShowNumbers();
    }

    /// <summary>The coin and level labels; a damaged record shows no fewer than 0 coins and level 1.</summary>
    public void ShowNumbers()
    {
        var data = GameData.player_data;
        if (data is null)
        {
            return;
        }
        label_catcoin.text = Math.Max(0, data.catcoin).ToString(CultureInfo.InvariantCulture);
        label_lv.text = Math.Max(1, data.cur_lv).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The sign-in dot, the sign button's visibility and the once-a-run automatic pop-up.</summary>
    public void CheckSign()
    {
        btn_sign_con?.SetSelectedIndex(0);
        var data = GameData.player_data;
        var records = data.sign_data.Where(r => r is not null).ToList();
        // All is also true for an empty list, so a record with no sign-in days hides the button
        // too.
        if (records.All(r => r.is_sign && r.is_ad_sign))
        {
            btn_sign.visible = false;
            return;
        }
        btn_sign.visible = true;
        // Opens by itself only when the last close came before this opening and on another day,
        // with the tutorial finished.
        if (data.last_close_time < data.last_open_time
            && !GameTools.IsSameDay(data.last_close_time, data.last_open_time)
            && !is_check_poup_win
            && data.tutorial_progress >= 27
            && MenuScreens.Available("SignUI", "page_sign"))
        {
            Open("SignUI", "page_sign", CheckSign);
            // When the page closes, CheckSign runs again; without this flag the same conditions
            // would hold and reopen it.
            is_check_poup_win = true;
            btn_sign_con?.SetSelectedIndex(1);
            return;
        }
        bool signedToday = GameTools.IsSameDay(data.last_sign_time, data.last_open_time);
        // The dot also stays after today's sign-in while some signed day still lacks its ad
        // sign-in.
        bool dot = !signedToday || records.Any(r => r.is_sign && !r.is_ad_sign);
        btn_sign_con?.SetSelectedIndex(dot ? 1 : 0);
    }

    /// <summary>The gacha dot: on until the player has drawn today.</summary>
    public void CheckGaCha()
    {
        long last = GameData.player_data.last_gacha_time;
        // A time of -1 counts as no draw yet, so it lights the dot without comparing days.
        bool dot = last == -1 || !GameTools.IsSameDay(last, GameTools.GetLocalTimeNow());
        btn_gacha_con?.SetSelectedIndex(dot ? 1 : 0);
    }

    public void Btn_StartGame()
    {
        UISound.PlayBtnClickSfx();
        var data = GameData.player_data;
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        if (!loading.IsOpen)
        {
            PaneManager.OpenUI(loading);
        }
        // Holds on each start made while both values are 1, not just on the first click.
        if (data.cur_lv == 1 && data.unlock_lv == 1)
        {
            GameEventManager.Game_Event?.FirstClickStartLv();
        }
        // ShowTutorial moved 13 to 14 or 25 to 26 when it pointed at Start. Pressing it completes
        // that step: 14 becomes 15, the cat lesson for the next menu visit, and 26 becomes 27, the
        // end. Saved before the game starts loading.
        if (data.tutorial_progress is 14 or 26)
        {
            SetTouchable(true, btn_level, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat, btn_fashion);
            HideHand();
            if (data.tutorial_progress == 26)
            {
                data.tutorial_progress = 27;
                GameEventManager.Game_Event?.FinishTutorial();
            }
            else
            {
                data.tutorial_progress = 15;
            }
            CloseCaption();
            DataManager.Init().SaveData(data);
        }
        GameManager.Init().InitGame(loading);
    }

    public void Btn_SelectLevel() => Open(PaneManager.GetUI<LevelSelectUI>("Page", "page_level"), null);

    public void Btn_Rank() => Open(PaneManager.GetUI<RankUI>("Page", "page_rank"), null);

    public void Btn_Setting() => Open(PaneManager.GetUI<SettingUI>("Page", "page_setting"), null);

    public void Btn_Sign() => Open("SignUI", "page_sign", CheckSign);

    public void Btn_GaCha() => Open("GaChaUI", "page_gacha", CheckGaCha);

    public void Btn_Info() => Open("RoleInfoUI", "page_information", null);

    /// <summary>Opens a screen the way every menu button does: click, open over the menu, menu untouchable until it closes.</summary>
    private void Open(string class_name, string component, Action? on_close)
    {
        var ui = MenuScreens.Find(class_name, component);
        if (ui is null)
        {
            UISound.PlayBtnClickSfx();
            MenuToast.ComingSoon();
            return;
        }
        Open(ui, on_close);
    }

    private void Open(BaseUI ui, Action? on_close)
    {
        UISound.PlayBtnClickSfx();
        // Leaves an open page alone, so the callbacks of its first opening are not replaced.
        if (ui.IsOpen)
        {
            return;
        }
        // Frees the view as a whole. Buttons blocked one by one by the tutorial keep their own
        // touchable flag and stay blocked.
        void Free()
        {
            MenuShade.Hide();
            view.touchable = true;
        }
        ui.closing_callback = Free;
        // Assigned rather than added, so opening the same page again does not pile up callbacks.
        // The menu is freed before on_close, which may itself open a page or show a tutorial step.
        ui.close_callback = () =>
        {
            Free();
            on_close?.Invoke();
        };
        PaneManager.OpenUI(ui);
        MenuShade.Under(ui.view);
        view.touchable = false;
    }
}
