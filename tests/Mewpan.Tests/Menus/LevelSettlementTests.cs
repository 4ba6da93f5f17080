using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Menus;

public sealed class LevelSettlementTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public LevelSettlementTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    private static PlayerData Record(int cur, int unlock, bool all = false, int coins = 100)
        => new() { cur_lv = cur, unlock_lv = unlock, finish_all_lv = all, catcoin = coins };

    [Theory]
    // lv, cur, unlock, all, reward, n  →  paid, cur', unlock', all'
    [InlineData(4, 4, 4, false, 5, 10, 5, 5, 5, false)]    // the frontier's first clear pays it all and opens the next level
    [InlineData(2, 5, 5, false, 5, 10, 2, 6, 5, false)]    // a replayed level pays half and only moves Start on
    [InlineData(2, 2, 5, false, 1, 10, 0, 3, 5, false)]    // halves round to even: 0.5 → 0
    [InlineData(2, 2, 5, false, 3, 10, 2, 3, 5, false)]    // 1.5 → 2
    [InlineData(2, 2, 5, false, 7, 10, 4, 3, 5, false)]    // 3.5 → 4
    [InlineData(2, 10, 10, false, 8, 10, 4, 10, 10, false)] // Start never goes past the last level
    [InlineData(10, 10, 10, false, 9, 10, 9, 1, 10, true)] // the last level's first clear finishes the game and starts over at 1
    [InlineData(10, 1, 10, true, 9, 10, 4, 2, 10, true)]   // once everything is finished every win pays half
    public void A_won_level_pays_and_moves_the_progress_on(int lv, int cur, int unlock, bool all, int reward, int n,
        int paid, int cur2, int unlock2, bool all2)
    {
        var data = Record(cur, unlock, all);
        Assert.Equal(paid, LevelSettlement.Settle(data, lv, reward, n));
        Assert.Equal((100 + paid, cur2, unlock2, all2), (data.catcoin, data.cur_lv, data.unlock_lv, data.finish_all_lv));
    }

    [Fact]
    public void Items_with_a_level_unlock_value_open_on_the_first_clear_of_that_level_only()
    {
        var data = new PlayerData { cur_lv = 2, unlock_lv = 2 };
        LevelSettlement.Settle(data, 2, 5, 10);
        Assert.False(data.FindCat("2004")!.unlock);

        LevelSettlement.Settle(data, 3, 5, 10);
        Assert.True(data.FindCat("2004")!.unlock);
        Assert.True(data.FindItem(RewardType.CLOTH, "3003")!.unlock);
        Assert.True(data.FindItem(RewardType.PLATE, "4002")!.unlock);
        // "x" is not a level number, and a coin price is not a level.
        Assert.False(data.FindItem(RewardType.FOOD, "5003")!.unlock);
        Assert.False(data.FindItem(RewardType.CLOTH, "3002")!.unlock);

        // Replaying level 3 later opens nothing it had not opened.
        data.FindCat("2004")!.unlock = false;
        LevelSettlement.Settle(data, 3, 5, 10);
        Assert.False(data.FindCat("2004")!.unlock);
    }

    [Fact]
    public void The_last_levels_items_open_although_the_unlocked_level_stays_put()
    {
        var data = new PlayerData { cur_lv = 3, unlock_lv = 3 };
        LevelSettlement.Settle(data, 3, 5, 3);
        Assert.True(data.finish_all_lv);
        Assert.Equal(3, data.unlock_lv);
        Assert.True(data.FindCat("2004")!.unlock);
    }

    [Fact]
    public void Coins_stop_at_the_largest_count_instead_of_wrapping()
    {
        var data = Record(4, 4, coins: int.MaxValue - 1);
        LevelSettlement.Settle(data, 4, 50, 10);
        Assert.Equal(int.MaxValue, data.catcoin);
    }
}
