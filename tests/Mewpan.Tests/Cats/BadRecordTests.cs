/*
 * Puts unknown serials, out-of-range values, a short trio and negative coins into one record, then
 * walks the cat, item and fashion pages over it. The pages must list only what the tables know,
 * and no logged error may mention an exception. The steps share one world and build on each other,
 * so their order matters.
 */
namespace Mewpan.Tests.Cats;

public sealed class BadRecordTests
{
    [Fact]
    public void A_record_owning_unknown_things_with_negative_coins_shows_what_is_valid()
    {
        using var w = new CatWorld();
        var data = w.Data;
        data.cat_data.Add(new CatObjectData { serial_no = "2999", unlock = true, group_value = -5, close_value = 400 });
        data.clothe_data.Add(new ObjectData { serial_no = "3999", unlock = true });
        // Inserted at the front, so code that simply took the first pot would meet the unknown
        // one.
        data.pot_data.Insert(0, new ObjectData { serial_no = "1999", unlock = true });
        data.FindCat("2001")!.wear_cloth_serial_no = "3999";
        data.food_serial_no = "5999";
        data.select_cat = new List<string> { "2001" };
        data.catcoin = -40;

        var cats = w.OpenCatPage();
        Assert.Equal(CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetKeys().ToList(), cats.cat_list_serial_no);
        Assert.Equal(cats.cat_list_serial_no.Count, cats.cat_list.numItems);
        // A record with fewer than three slots gets the missing ones, empty, on the first change.
        cats.Btn_ListCom(cats.cat_list_serial_no.IndexOf("2002"));
        cats.Btn_CatFeed();
        // The single slot grows to three, and 2002 takes the first empty one.
        Assert.Equal(new[] { "2001", "2002", "" }, w.Saved().select_cat);

        var items = w.Open<ItemFashionUI>("page_itemfashion");
        Assert.DoesNotContain("5999", items.item_list_serial_no);
        // The chosen food 5999 has no row to select, hence -1. The coin text stops at 0 while the
        // record keeps -40.
        Assert.Equal(-1, items.cur_list_index);
        Assert.Equal("0", items.coin_have!.text);
        items.Btn_Menu(1);
        Assert.Equal(ItemTables.Keys(RewardType.POT), items.item_list_serial_no);
        items.Btn_PotListCom(items.item_list_serial_no.IndexOf("1002"));
        // With -40 coins the purchase must neither charge anything nor unlock the pot.
        items.Btn_CoinBuy();
        Assert.Equal(-40, data.catcoin);
        Assert.False(data.FindItem(RewardType.POT, "1002")!.unlock);

        cats.Btn_ListCom(cats.cat_list_serial_no.IndexOf("2001"));
        // The fashion page is opened only once the cat's model has loaded.
        w.Boot.Until(() => cats.cat3D is not null, "the first cat");
        cats.Btn_CatFashion();
        var fashion = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        Assert.DoesNotContain("3999", fashion.item_serial_no);
        Assert.Equal(-1, fashion.select_index);
        Assert.Null(fashion.cat3D!.clothe_renderer);
        Assert.DoesNotContain(w.Boot.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
