/*
 * Drives the item-fashion and cat-fashion pages by calling their button handlers directly, then
 * checks the page controllers, the live player data and, where persistence matters, the save read
 * back. The tests share one CatWorld through the class fixture, so the constructor refreshes it
 * before each test and closes a leftover result page. Item tests go through OpenItems, select a
 * row by its serial number's position, then buy or use it. The cat tests open the clothes page
 * either from the cat page, which hands over a cat, or directly with a handed serial number.
 * Static tables and advert slots that a test changes are put back in a finally block.
 */
using Kiln.App;
using Kiln.UI;

namespace Mewpan.Tests.Cats;

public sealed class FashionPageTests : IClassFixture<CatWorld>
{
    private readonly CatWorld _w;

    /// <summary>
    /// xUnit constructs the class anew for each test while the fixture lives on, so this runs
    /// before every test. The result page is closed here because the purchase tests read its IsOpen
    /// flag: one left open by an earlier purchase would make a refused purchase look granted.
    /// </summary>
    public FashionPageTests(CatWorld world)
    {
        _w = world;
        _w.Fresh();
        var result = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        if (result.IsOpen)
        {
            PaneManager.CloseUI(result);
        }
    }

    /// <summary>
    /// Tab 0 is taken as the page's opening state, so Btn_Menu is called only for another tab; tab
    /// 1 holds the pans and tab 2 the plates.
    /// </summary>
    private ItemFashionUI OpenItems(int tab)
    {
        var ui = _w.Open<ItemFashionUI>("page_itemfashion");
        if (tab != 0)
        {
            ui.Btn_Menu(tab);
        }
        return ui;
    }

    /// <summary>
    /// The pan costs 120. With 100 coins the purchase is refused and 100 remain; with exactly 120
    /// it succeeds and leaves 0, so the comparison must include equality. A balance of -50 is
    /// refused and stays -50 in the data.
    /// </summary>
    [Theory]
    [InlineData(100, false, 100)]
    [InlineData(120, true, 0)]
    [InlineData(-50, false, -50)]
    public void A_pan_for_120_coins_is_bought_only_with_enough_coins_and_is_not_in_use_until_used(int coins, bool bought, int left)
    {
        _w.Data.catcoin = coins;
        var ui = OpenItems(1);
        // List rows are addressed by index, so the serial number is looked up first rather than
        // assuming a table order.
        int at = ui.item_list_serial_no.IndexOf("1002");
        ui.Btn_PotListCom(at);
        // The lock_con index carries the state of the selected item: 6 offers it for coins, 5 for
        // an advert, 0 means owned but not in use, and 1 means in use.
        Assert.Equal(6, ui.lock_con.selectedIndex);
        Assert.Equal("120", ui.buy_coin.text);
        ui.Btn_CoinBuy();
        var result = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        Assert.Equal(left, _w.Data.catcoin);
        Assert.Equal(bought, _w.Data.FindItem(RewardType.POT, "1002")!.unlock);
        Assert.Equal(bought, result.IsOpen);
        Assert.Equal("1001", _w.Data.pot_serial_no);
        // The label never shows a debt: -50 coins gives Math.Max(0, -50), so "0" is shown while
        // the data keeps -50. A refused 100 still reads "100", and a purchase from 120 reads "0".
        Assert.Equal(bought ? "0" : Math.Max(0, coins).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.coin_have!.text);
        if (!bought)
        {
            Assert.Equal(6, ui.lock_con.selectedIndex);
            return;
        }
        // Bought and saved at once, shown with its icon, owned but not in use until Use.
        Assert.Equal(("ui://UI/icon_pot_1002", "x1"), (result.loader.url, result.gacha_result.text));
        Assert.True(_w.Saved().pot_data.Single(p => p.serial_no == "1002").unlock);
        Assert.Equal(0, ui.lock_con.selectedIndex);
        ui.Btn_WearFashion();
        Assert.Equal("1002", _w.Saved().pot_serial_no);
        Assert.Equal(1, ui.lock_con.selectedIndex);
        // After a refusal the item must still be on offer, and the remaining checks apply only to
        // a completed purchase.
        Assert.Equal(1, ui.list_com[at].feed_con!.selectedIndex);
        // Using the new pan must also clear the mark on the row of the previous one, or two pans
        // would appear in use.
        Assert.Equal(0, ui.list_com[ui.item_list_serial_no.IndexOf("1001")].feed_con!.selectedIndex);
    }

    [Fact]
    public void A_price_that_is_not_a_whole_number_costs_nothing()
    {
        // The table comes from the shared CSVManager, so the edit is visible beyond this test. The
        // old price is kept and written back in the finally block even when an assertion fails.
        var table = CSVManager.Init().GetData<PotDataCSV>(GameData.PotCSV);
        var row = table.GetData("1003");
        var kept = row.unlock_value;
        try
        {
            row.unlock_value = "abc";
            table.SetData2("1003", row);
            // A small nonzero balance makes the zero price observable: the pan unlocks and all 7
            // coins remain.
            _w.Data.catcoin = 7;
            var ui = OpenItems(1);
            ui.Btn_PotListCom(ui.item_list_serial_no.IndexOf("1003"));
            ui.Btn_CoinBuy();
            Assert.True(_w.Data.FindItem(RewardType.POT, "1003")!.unlock);
            Assert.Equal(7, _w.Data.catcoin);
        }
        finally
        {
            row.unlock_value = kept;
            table.SetData2("1003", row);
        }
    }

    [Fact]
    public void Choosing_a_tab_starts_on_the_thing_in_use_and_the_stage_shows_the_selection()
    {
        // Sets a known plate in use before opening, so the plate tab has a definite item to start
        // on.
        _w.Data.plate_serial_no = "4001";
        var ui = OpenItems(0);
        Assert.Equal(_w.Data.food_serial_no, ui.SelectedSerial);
        Assert.Equal(1, ui.lock_con.selectedIndex);
        ui.Btn_FoodListCom(ui.item_list_serial_no.IndexOf("5003"));
        Assert.Equal("5003", ui.shown_serial);
        Assert.NotNull(ui.shown);
        Assert.NotEmpty(_w.Drawn(ui.stage));
        ui.Btn_Menu(2);
        Assert.Equal("4001", ui.SelectedSerial);
        Assert.Equal("4001", ui.shown_serial);
        // A select_con index of 0 marks the chosen tab and 1 the others; after Btn_Menu(2), tabs 0
        // and 1 must both have been reset.
        Assert.Equal((0, 1, 1), (ui.menu_btn[2].select_con!.selectedIndex, ui.menu_btn[0].select_con!.selectedIndex, ui.menu_btn[1].select_con!.selectedIndex));
        ui.Btn_Menu(0);
        // Going back lands on the food in use, not on "5003", which was only selected for viewing.
        Assert.Equal(_w.Data.food_serial_no, ui.SelectedSerial);
    }

    [Fact]
    public void With_no_advert_ready_nothing_is_unlocked_and_the_player_is_told()
    {
        // The advert slot is static, so it is saved here and restored in the finally block;
        // otherwise later tests would run without adverts.
        var saved = AdBroker.video_ad;
        AdBroker.video_ad = null;
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Error)
            {
                errors.Add(text);
            }
        }
        Application.logMessageReceived += OnLog;
        try
        {
            var ui = OpenItems(0);
            var ads = ui.item_list_serial_no.FindIndex(s => ItemTables.Row(RewardType.FOOD, s).unlock_type == ObjUnlockType.ADS);
            // FindIndex returns -1 when nothing matches, so this stops with a clear message before
            // the index is used.
            Assert.True(ads >= 0, "the food table has an advert food");
            ui.Btn_FoodListCom(ads);
            Assert.Equal(5, ui.lock_con.selectedIndex);
            ui.Btn_AdsBuy();
            Assert.False(_w.Data.FindItem(RewardType.FOOD, ui.item_list_serial_no[ads])!.unlock);
            Assert.Contains("暂无广告", errors);
            Assert.Equal(UIStrings.Get("toast_no_ad", "?"), MenuToast.Current?.GetChild("title")?.text);
        }
        finally
        {
            // The log event is static too; leaving the handler attached would keep this test's
            // list collecting errors from later tests.
            Application.logMessageReceived -= OnLog;
            AdBroker.video_ad = saved;
        }
    }

    [Fact]
    public void Wearing_dresses_only_the_handed_over_cat_and_the_cat_page_redresses_its_3D_cat()
    {
        _w.Data.catcoin = 25;
        // Gives a second cat different clothes, so the later check can tell dressing one cat from
        // dressing them all.
        _w.Data.FindCat("2002")!.wear_cloth_serial_no = "3001";
        var cats = _w.OpenCatPage();
        cats.Btn_CatFashion();
        var fashion = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        Assert.True(fashion.IsOpen);
        Assert.Equal("2001", fashion.cat_serial_no);
        // The cat page underneath takes no touches while the fashion page is open, and must accept
        // them again once wearing closes it.
        Assert.False(cats.view.touchable);

        int at = fashion.item_serial_no.IndexOf("3002");
        fashion.Btn_ListCom(at);
        Assert.Equal(6, fashion.lock_con.selectedIndex);
        // Tried on in the fashion page's picture before it is bought.
        Assert.Equal("3002", fashion.cat3D!.cur_clothe);
        fashion.Btn_CoinBuy();
        Assert.Equal(0, _w.Data.catcoin);
        Assert.Equal(0, fashion.lock_con.selectedIndex);
        fashion.Btn_WearFashion();

        Assert.Equal("3002", _w.Saved().cat_data.Single(c => c.serial_no == "2001").wear_cloth_serial_no);
        Assert.Equal("3001", _w.Data.FindCat("2002")!.wear_cloth_serial_no);
        Assert.Equal(CatObjectData.NoClothe, _w.Data.FindCat("2003")!.wear_cloth_serial_no);
        Assert.True(cats.view.touchable);
        Assert.Equal("3002", cats.cat3D!.cur_clothe);
        Assert.NotNull(cats.cat3D.clothe_renderer);
    }

    // Opened without the cat page (a shortcut, a record naming cats no table has), the page still dresses an owned cat.
    [Theory]
    [InlineData("2002", new[] { "2001", "2002", "2003" }, "2002")]
    [InlineData("", new[] { "2999", "2003", "2001" }, "2003")]
    [InlineData("2999", new[] { "2999", "2005" }, "2001")]
    [InlineData("", new string[0], "2001")]
    public void The_page_dresses_the_cat_handed_over_else_the_first_owned_one(string handed, string[] kitchen, string dressed)
    {
        _w.Data.select_cat = kitchen.ToList();
        var ui = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        // The cat is handed over before the page opens, because opening settles which cat is
        // dressed. An owned handed cat wins; otherwise the kitchen list is searched in order, so {
        // "2999", "2003", "2001" } skips the unknown "2999" and gives "2003". When the list yields
        // no owned cat, "2001" is used.
        ui.cat_serial_no = handed;
        ui = _w.Open<CatFashionUI>("page_fashion");
        Assert.Equal(dressed, ui.cat_serial_no);
        Assert.NotNull(ui.cat3D);
        PaneManager.CloseUI(ui);
    }
}
