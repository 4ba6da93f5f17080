/*
 * Drives the main menu and its pop-ups by clicks and direct handler calls, then checks what they
 * show, what they save and which of them takes presses. Each test has its own MenuWorld, whose
 * record is edited before the screen that reads it is opened or refreshed. Opening a pop-up locks
 * the menu and starting to close it frees the menu, while the pop-up counts as open until its
 * slide ends. Tests therefore call Slide before they check a final position or that a pop-up has
 * closed.
 */
using Kiln.UI;

namespace Mewpan.Tests.Menus;

public sealed class MenuScreensTests : IDisposable
{
    private readonly MenuWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static MainUI Menu => MenuWorld.Menu;

    /// <summary>Lets a pop-up finish sliding in or out.</summary>
    private void Slide() => _w.Frames(90);

    [Fact]
    public void The_level_select_marks_the_current_level_and_confirms_any_selected_one()
    {
        var data = MenuWorld.Data;
        // The current level is put above the unlocked one to show that the current mark wins: 7
        // shows index 2, the locked 6 shows 1 and the open 5 shows 0.
        data.cur_lv = 7;
        data.unlock_lv = 5;
        _w.Click(Menu.btn_level);
        var page = PaneManager.GetUI<LevelSelectUI>("Page", "page_level");
        Assert.True(page.IsOpen);
        Assert.False(Menu.view.touchable, "the menu waits behind the pop-up");
        Slide();
        Assert.Equal(page.CenterX, page.view.x);
        Assert.Equal(30, page.level_list.numItems);
        Assert.Equal(0, page.sure_con.selectedIndex);

        // Levels count from 1 and list items from 0, and an item's index need not be its child
        // position, so both conversions are needed.
        int Page(int level) => ((GComponent)page.level_list.GetChildAt(page.level_list.ItemIndexToChildIndex(level - 1))).GetController("c1")!.selectedIndex;
        Assert.Equal((2, 1, 0), (Page(7), Page(6), Page(5)));

        var three = page.level_list.GetChildAt(page.level_list.ItemIndexToChildIndex(2));
        page.Btn_ListCom(Context(three));
        // Once 3 is picked, 7 loses the mark and falls back to the locked index 1, being above the
        // unlocked 5.
        Assert.Equal((1, 2), (Page(7), Page(3)));
        Assert.Equal(1, page.sure_con.selectedIndex);

        _w.Click(page.btn_sure);
        Assert.Equal(3, _w.Saved().cur_lv);
        Slide();
        Assert.False(page.IsOpen);
        Assert.True(Menu.view.touchable);
        Assert.Equal("3", Menu.label_lv.text);
    }

    /// <summary>
    /// Gets a genuine click context for an item by swapping the list's click listeners for one that
    /// keeps the context, then raising the event. The item must be a child of a GList. The page's
    /// own listener is gone afterwards, so the test has to hand the context to the page's handler
    /// itself.
    /// </summary>
    private static EventContext Context(GObject item)
    {
        var list = (GList)item.parent!;
        EventContext? seen = null;
        void Grab(EventContext c) => seen = c;
        list.onClickItem.Clear();
        list.onClickItem.Add(Grab);
        list.onClickItem.Call(item);
        return seen!;
    }

    [Fact]
    public void The_settings_switch_only_the_way_that_changes_and_the_choice_is_heard_and_saved()
    {
        _w.Click(Menu.btn_set);
        var page = PaneManager.GetUI<SettingUI>("Page", "page_setting");
        Slide();
        Assert.False(page.btn_music_on.touchable);
        Assert.True(page.btn_music_off.touchable);
        // The side in force shows 0 and takes no press; the side that can be switched to shows 1.
        Assert.Equal((0, 1), (page.btn_music_on_con!.selectedIndex, page.btn_music_off_con!.selectedIndex));

        _w.Click(page.btn_music_off);
        Assert.Equal(0f, GameSoundManager.sound!.bgm_source.volume);
        Assert.Equal(0f, _w.Saved().sound_volume);
        Assert.True(page.btn_music_on.touchable);
        Assert.False(page.btn_music_off.touchable);
        Assert.Equal((1, 0), (page.btn_music_on_con.selectedIndex, page.btn_music_off_con.selectedIndex));
        _w.Click(page.btn_sfx_off);
        Assert.Equal(0f, GameSoundManager.sound.sfx_source.volume);
        Assert.Equal((0f, 0f), (_w.Saved().sound_volume, _w.Saved().sfx_volume));

        // Two quick presses of close: the slide restarts from where it is and the page closes once.
        int closed = 0;
        // The callback the page already holds is kept and called from the counting one; replacing
        // it outright would skip what the menu does when the page closes.
        var menuClose = page.close_callback;
        page.close_callback = () => { closed++; menuClose?.Invoke(); };
        page.Btn_CloseView();
        _w.Frames(5);
        float x = page.view.x;
        page.Btn_CloseView();
        // The second press must not move the view; a jump here would mean the slide began over
        // from its starting place.
        Assert.Equal(x, page.view.x);
        Slide();
        Assert.Equal(1, closed);
        Assert.False(page.IsOpen);
        Assert.True(Menu.view.touchable);
    }

    [Fact]
    public void A_closing_pop_up_gives_the_menu_its_presses_back_as_soon_as_it_starts_sliding_out()
    {
        var rank = PaneManager.GetUI<RankUI>("Page", "page_rank");
        var setting = PaneManager.GetUI<SettingUI>("Page", "page_setting");
        System.Numerics.Vector2 Centre(GObject o) => o.LocalToRoot(new(o.width / 2, o.height / 2));
        // The hit may be a child drawn inside the button, so the parents are climbed until the
        // button is found. Running out of parents leaves null, which means that something else
        // takes the press.
        bool Reaches(GObject button)
        {
            var hit = GRoot.inst.HitTestRoot(Centre(button));
            while (hit is not null && !ReferenceEquals(hit, button))
            {
                hit = hit.parent;
            }
            return hit is not null;
        }

        _w.Click(Menu.btn_set);
        Slide();
        Assert.False(Reaches(Menu.btn_rank), "the open pop-up holds the menu");
        _w.Click(setting.btn_close);
        Assert.True(setting.IsOpen, "still sliding out");
        Assert.False(setting.view.touchable);
        // The shade goes as soon as the close is pressed, together with the pop-up's own touch;
        // either one left in place could catch presses meant for the menu.
        Assert.Null(MenuShade.Current);
        Assert.True(Reaches(Menu.btn_rank));

        // The next pop-up opens while the last one is still leaving, and itself takes presses again.
        _w.Click(Menu.btn_rank);
        Assert.True(rank.IsOpen);
        Slide();
        Assert.False(setting.IsOpen);
        Assert.True(Reaches(rank.btn_close));
        _w.Click(rank.btn_close);
        Slide();
        // The settings view was made untouchable when it closed, so opening it again has to
        // restore that.
        _w.Click(Menu.btn_set);
        Slide();
        Assert.True(Reaches(setting.btn_close), "a pop-up opened again takes presses");
    }

    [Fact]
    public void Closing_the_kitchen_things_page_frees_the_menu_before_its_slide_lands()
    {
        _w.Click(Menu.btn_fashion);
        Slide();
        var page = PaneManager.GetUI<ItemFashionUI>("Page", "page_itemfashion");
        Assert.True(page.IsOpen);
        Assert.False(Menu.view.touchable, "the open page holds the menu");

        _w.Click(page.btn_close);
        Assert.True(page.IsOpen, "still sliding out");
        Assert.True(Menu.view.touchable);
        Slide();
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void A_screen_found_by_class_opens_over_a_locked_menu_and_a_missing_one_is_not_found()
    {
        // Either half missing is enough: first a known component with an unknown class, then a
        // known class with an unknown component, and both give null instead of throwing.
        Assert.Null(MenuScreens.Find("NoSuchUI", "page_gacha"));
        Assert.Null(MenuScreens.Find("GaChaUI", "page_missing"));
        Assert.False(MenuScreens.Available("NoSuchUI", "page_gacha"));

        _w.Click(Menu.btn_gacha);
        var gacha = Assert.IsType<GaChaUI>(MenuScreens.Find("GaChaUI", "page_gacha"));
        Assert.True(gacha.IsOpen);
        Assert.False(Menu.view.touchable);
        Slide();
        _w.Click(gacha.btn_close);
        Slide();
        Assert.False(gacha.IsOpen);
        Assert.True(Menu.view.touchable);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void A_damaged_record_shows_only_valid_numbers_and_the_screens_still_open()
    {
        var data = MenuWorld.Data;
        data.catcoin = -40;
        data.cur_lv = 0;
        data.role_icon_sno = "7777";
        data.cat_data.Add(new CatObjectData { serial_no = "9999", unlock = true });
        // One frame lets the menu's labels follow the record: -40 coins show as 0 and level 0
        // shows as 1.
        _w.Frames(1);
        Assert.Equal(("0", "1"), (Menu.label_catcoin.text, Menu.label_lv.text));

        _w.Click(Menu.btn_level);
        var level = PaneManager.GetUI<LevelSelectUI>("Page", "page_level");
        Assert.Equal(0, level.select_index);
        Slide();
        _w.Click(level.btn_close);
        Slide();

        _w.Click(Menu.btn_rank);
        var rank = PaneManager.GetUI<RankUI>("Page", "page_rank");
        var me = (GComponent)rank.GetChild("part_rank")!;
        // The unknown head number 7777 falls back to the icon of cat 2001.
        Assert.Equal("ui://UI/icon_cat_2001", ((GLoader)me.GetChild("loader_pic_head")!).url);
        Assert.Equal(1, me.GetController("c2")!.selectedIndex);
        // Logged errors are searched too, so an exception that a screen catches and reports still
        // fails the test.
        Assert.DoesNotContain(_w.World.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    // every day fully claimed; signed today without the advert; signed earlier; signed today with every advert
    [InlineData("all", false, false)]
    [InlineData("today_no_ad", true, true)]
    [InlineData("yesterday", true, true)]
    [InlineData("today_all_ads", true, false)]
    public void The_sign_button_and_its_dot_follow_the_sign_in_records(string state, bool shown, bool dot)
    {
        var data = MenuWorld.Data;
        long now = data.last_open_time;
        foreach (var r in data.sign_data)
        {
            r.is_sign = r.is_ad_sign = state == "all";
        }
        if (state is "today_no_ad" or "today_all_ads")
        {
            data.sign_data[0].is_sign = true;
            // The two cases signed today differ in this one flag, which decides the dot: it is on
            // while the advert's share is unclaimed and off once it is taken.
            data.sign_data[0].is_ad_sign = state == "today_all_ads";
        }
        // 86,400,000 milliseconds is one day. In the yesterday case the records all stay unsigned,
        // so the time alone sets it apart.
        data.last_sign_time = state == "yesterday" ? now - 86_400_000 : now;
        Menu.CheckSign();
        Assert.Equal(shown, Menu.btn_sign.visible);
        if (shown)
        {
            Assert.Equal(dot ? 1 : 0, Menu.btn_sign_con!.selectedIndex);
        }
    }

    [Fact]
    public void The_gacha_dot_is_on_until_the_player_draws_today()
    {
        var data = MenuWorld.Data;
        // The cases are built around the game's own local time: -1 is nowhere near today, so the
        // dot is on; the same time turns it off; one day earlier turns it on again.
        long now = GameTools.GetLocalTimeNow();
        (long last, int dot)[] cases = { (-1, 1), (now, 0), (now - 86_400_000, 1) };
        foreach (var (last, dot) in cases)
        {
            data.last_gacha_time = last;
            Menu.CheckGaCha();
            Assert.Equal(dot, Menu.btn_gacha_con!.selectedIndex);
        }
    }

    [Fact]
    public void Start_plays_the_current_level_and_reports_every_first_start_before_level_one_is_cleared()
    {
        var data = MenuWorld.Data;
        data.cur_lv = 1;
        data.unlock_lv = 1;
        _w.Click(Menu.btn_start);
        Assert.False(Menu.IsOpen);
        Assert.True(PaneManager.GetUI<LoadingUI>("Page", "page_loading").IsOpen);
        _w.World.Until(() => _w.World.ActiveScene == "OutPutScene", "the level");
        Assert.Contains("level_start", _w.World.NewEvents());
    }

    [Fact]
    public void The_menu_tutorial_points_at_start_then_at_the_cats_and_frees_the_menu_as_each_is_pressed()
    {
        var data = MenuWorld.Data;
        data.tutorial_progress = 13;
        Menu.ShowTutorial();
        // ShowTutorial itself moves the record from 13 to 14 and saves it; the press on start then
        // moves it to 15.
        Assert.Equal(14, data.tutorial_progress);
        Assert.Equal(14, _w.Saved().tutorial_progress);
        Assert.True(Menu.hand_com!.visible);
        // On the button, right of its centred label.
        Assert.InRange(Menu.hand_com.x, Menu.btn_start.x + Menu.btn_start.width * 0.75f, Menu.btn_start.x + Menu.btn_start.width * 0.95f);
        Assert.Equal((Menu.btn_start.y + Menu.btn_start.height / 2, 1f), (Menu.hand_com.y, Menu.hand_com.scaleX));
        Assert.True(Menu.btn_start.touchable);
        // At step 14 the other menu buttons are locked, which leaves start as the way on.
        Assert.All(new GObject[] { Menu.btn_level, Menu.btn_rank, Menu.btn_sign, Menu.btn_gacha, Menu.btn_info, Menu.btn_cat, Menu.btn_fashion },
            b => Assert.False(b.touchable, b.name));

        _w.Click(Menu.btn_start);
        Assert.Equal(15, _w.Saved().tutorial_progress);
        Assert.False(Menu.hand_com.visible);
        Assert.True(Menu.btn_level.touchable && Menu.btn_cat.touchable);

        // Step 15 sends the player to the cats: only the cat button is free until it is pressed.
        Menu.ShowTutorial();
        Assert.True(Menu.hand_com.visible);
        Assert.Equal(Menu.btn_cat.x + Menu.btn_cat.width / 2, Menu.hand_com.x);
        Assert.True(Menu.btn_cat.touchable);
        Assert.False(Menu.btn_start.touchable || Menu.btn_level.touchable);
        // Start has closed the menu and is loading the level, so the button is pressed by its handler.
        Menu.Btn_Cat();
        // The menu hands over with 16; the cat page takes its own first step (17) as it opens.
        Assert.Equal(17, _w.Saved().tutorial_progress);
        Assert.True(PaneManager.GetUI<CatInfoUI>("Page", "page_cat").IsOpen);
        Assert.True(Menu.btn_start.touchable && Menu.btn_level.touchable);
        Assert.False(Menu.hand_com.visible);
    }
}
