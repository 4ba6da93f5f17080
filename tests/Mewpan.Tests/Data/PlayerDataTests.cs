/*
 * Checks the rules of the player's record: its start values, the score, and the ways items are
 * bought, given, unlocked, fed, worn and chosen. A new PlayerData builds its lists from the loaded
 * tables, so the constructor puts the small test tables in place before a test creates one. The
 * expected serial numbers, prices and scores all refer to those tables. FindCat and FindItem hand
 * out the live entries of the record, which lets tests change an entry through them and see the
 * effect in Score.
 */
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class PlayerDataTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    /// <summary>
    /// The scope field is initialized before this body runs, so the tables are put inside an open
    /// scope.
    /// </summary>
    public PlayerDataTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_new_record_has_the_start_values_and_lists_built_from_the_tables_in_sort_order()
    {
        // The odd 123 ms shows that last_open_time is taken from the clock to the millisecond,
        // while the other stamps start at -1.
        Clock.Source = () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123);
        var p = new PlayerData();

        Assert.Equal(("1.0.0", "", "Whiskerden", "2001", "", null), (p.version, p.role_uid, p.role_name, p.role_icon_sno, p.fb_account_name, p.google_account_name));
        Assert.Equal((1, 1, false, 0), (p.cur_lv, p.unlock_lv, p.finish_all_lv, p.catcoin));
        Assert.Equal(new[] { "2001", "2002", "2003" }, p.select_cat);
        Assert.Equal(("1001", "4001", "5001"), (p.pot_serial_no, p.plate_serial_no, p.food_serial_no));
        Assert.Equal((-1L, -1L, -1L, -1, 0, 0), (p.last_close_time, p.last_sign_time, p.last_gacha_time, p.tutorial_progress, p.open_app_count, p.gacha_count));
        Assert.Equal(1_700_000_000_123L, p.last_open_time);
        Assert.Equal((1f, 1f), (p.sound_volume, p.sfx_volume));
        Assert.Empty(p.gacha_data);

        // A plus marks an unlocked entry and a minus a locked one, so one string checks order,
        // membership and unlock state together.
        Assert.Equal("2001+ 2002+ 2003+ 2004- 2005-", string.Join(" ", p.cat_data.Select(c => c.serial_no + (c.unlock ? "+" : "-"))));
        Assert.All(p.cat_data, c => Assert.Equal(("3000", 0, 0), (c.wear_cloth_serial_no, c.group_value, c.close_value)));
        Assert.Equal("1001+ 1002- 1003-", string.Join(" ", p.pot_data.Select(c => c.serial_no + (c.unlock ? "+" : "-"))));
        Assert.Equal("3001+ 3002- 3003-", string.Join(" ", p.clothe_data.Select(c => c.serial_no + (c.unlock ? "+" : "-"))));
        Assert.Equal(new[] { "8001", "8002" }, p.sign_data.Select(d => d.serial_no));
        Assert.Equal(new[] { 1, 2 }, p.sign_data.Select(d => d.sign_day));
        Assert.All(p.sign_data, d => Assert.False(d.is_sign || d.is_ad_sign));
    }

    /// <summary>
    /// The cat's 10 points come once for reaching its nutrition and once for reaching
    /// Max_Close_value. At 99 of 100 nutrition with full closeness only the second counts: 28 + 10
    /// = 38. With the limit at 50, closeness 50 is enough; with the limit at 0, closeness earns
    /// nothing.
    /// </summary>
    [Theory]
    // cat 2001: score 10, needs 100 nutrition; owned items 3001 (5), 1001 (10), 4001 (8), 5001 (5) add 28.
    [InlineData(99, 100, 100, 28 + 10)]
    [InlineData(100, 100, 100, 28 + 20)]
    [InlineData(100, 99, 100, 28 + 10)]
    [InlineData(0, 0, 100, 28)]
    [InlineData(0, 50, 50, 28 + 10)]
    [InlineData(0, 50, 0, 28)]
    public void Score_counts_a_cat_once_when_grown_and_once_when_close(int group, int close, int maxClose, int expected)
    {
        GameData.Max_Close_value = maxClose;
        var p = new PlayerData();
        var cat = p.FindCat("2001")!;
        (cat.group_value, cat.close_value) = (group, close);
        Assert.Equal(expected, p.Score);
    }

    [Fact]
    public void Score_leaves_out_locked_items_and_divides_by_zero_as_zero()
    {
        var p = new PlayerData();
        p.FindCat("2005")!.group_value = 50;
        p.FindCat("2005")!.close_value = 100;
        // Cat 2005 is still locked, so its nutrition and closeness add nothing to the 28 points of
        // the owned items.
        Assert.Equal(28, p.Score);
        p.Unlock(RewardType.Cat, "2005");
        p.Unlock(RewardType.POT, "1003");
        Assert.Equal(28 + 30 + 20, p.Score);
    }

    /// <summary>
    /// 120 coins pay for pot 1002 exactly and leave 0; 119 are refused and kept. Pot 1003 takes no
    /// coins. Pot 1001 is already owned and 1009 is not in the list, so both are refused and the
    /// 500 coins stay.
    /// </summary>
    [Theory]
    [InlineData("1002", 120, true, 0)]
    [InlineData("1002", 119, false, 119)]
    [InlineData("1003", 5, true, 5)]
    [InlineData("1001", 500, false, 500)]
    [InlineData("1009", 500, false, 500)]
    public void Buying_takes_the_price_only_when_it_can_be_paid(string pot, int coins, bool bought, int left)
    {
        var p = new PlayerData { catcoin = coins };
        Assert.Equal(bought, p.BuyWithCoin(RewardType.POT, pot));
        Assert.Equal(left, p.catcoin);
        // Pot 1001 is unlocked from the start even though the purchase is refused; for 1009
        // FindItem gives null, which counts as not unlocked.
        Assert.Equal(bought || pot == "1001", p.FindItem(RewardType.POT, pot)?.unlock ?? false);
    }

    [Fact]
    public void Rewards_add_coins_or_unlock_an_entry_but_never_extend_a_list()
    {
        var p = new PlayerData();
        p.GiveReward(RewardType.COIN, "0", 50);
        p.GiveReward(RewardType.CLOTH, "3002", 9);
        p.GiveReward(RewardType.Cat, "2004", 1);
        // No table entry has this serial number, so the reward is dropped and the list keeps its
        // two plates.
        p.GiveReward(RewardType.PLATE, "4999", 1);

        Assert.Equal(50, p.catcoin);
        Assert.True(p.FindItem(RewardType.CLOTH, "3002")!.unlock);
        Assert.True(p.FindCat("2004")!.unlock);
        Assert.Equal(2, p.plate_data.Count);
        Assert.False(p.Unlock(RewardType.FOOD, "5999"));
    }

    [Fact]
    public void A_first_clear_unlocks_exactly_the_items_of_that_level()
    {
        var p = new PlayerData();
        // The result is the number of entries unlocked by the call; a level without items gives 0.
        Assert.Equal(0, p.UnlockByLv(2));
        Assert.Equal(3, p.UnlockByLv(3));
        Assert.True(p.FindCat("2004")!.unlock);
        Assert.True(p.FindItem(RewardType.CLOTH, "3003")!.unlock);
        Assert.True(p.FindItem(RewardType.PLATE, "4002")!.unlock);
        // "x" is no whole number and reads as -1.
        Assert.False(p.FindItem(RewardType.FOOD, "5003")!.unlock);
        // An unreadable level is stored as -1, so asking for level -1 does match an entry.
        Assert.Equal(1, p.UnlockByLv(-1));
    }

    [Fact]
    public void Feeding_grows_the_cat_up_to_its_need_and_a_favourite_raises_closeness_up_to_100()
    {
        var p = new PlayerData();
        var cat = p.FindCat("2001")!;
        (cat.group_value, cat.close_value) = (90, 98);

        // Both values stop at their limits: nutrition starts at 90 and ends at the cat's need of
        // 100, closeness goes from 98 to 100.
        Assert.True(p.FeedCat("2001", "5002"));
        Assert.Equal((100, 100), (cat.group_value, cat.close_value));

        var other = p.FindCat("2003")!;
        p.FeedCat("2003", "5002");
        // The same food takes cat 2003 from 0 to 30 nutrition but leaves closeness at 0, as it is
        // not this cat's favourite.
        Assert.Equal((30, 0), (other.group_value, other.close_value));
        Assert.False(p.FeedCat("2999", "5001"));
    }

    [Fact]
    public void Dressing_and_choosing_items_change_only_their_own_fields()
    {
        var p = new PlayerData();
        Assert.True(p.DressCat("2002", "3001"));
        // Only the middle cat changes, which shows that entries don't share their clothing value.
        Assert.Equal(new[] { "3000", "3001", "3000" }, p.cat_data.Take(3).Select(c => c.wear_cloth_serial_no));
        p.DressCat("2002", CatObjectData.NoClothe);
        Assert.Equal("3000", p.FindCat("2002")!.wear_cloth_serial_no);

        Assert.True(p.UseItem(RewardType.POT, "1002"));
        Assert.True(p.UseItem(RewardType.PLATE, "4002"));
        Assert.True(p.UseItem(RewardType.FOOD, "5002"));
        // Cats can't be chosen through UseItem; it returns false and the three chosen serial
        // numbers stay as they were.
        Assert.False(p.UseItem(RewardType.Cat, "2002"));
        Assert.Equal(("1002", "4002", "5002"), (p.pot_serial_no, p.plate_serial_no, p.food_serial_no));
    }
}
