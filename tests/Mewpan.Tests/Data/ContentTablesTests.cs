/*
 * Validates the game's content tables as a set, beyond what parsing can catch: row counts, level
 * geometry, ways to win items, prices and references between tables. The constructor loads the
 * tables through GameDataScope, after which the tests only read them, by Table or by ItemTables.
 * Many checks rely on one rule: an unknown key gives a default record with a null serial_no, so
 * comparing a serial with that of its looked-up row proves that the row exists. When content is
 * edited, a failure here usually means the data broke a rule, and the message names the row where
 * it can.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

/// <summary>The shipped tables load cleanly and make a game that can be played through.</summary>
public sealed class ContentTablesTests : IDisposable
{
    private readonly GameDataScope _scope = new();
    private readonly CSVManager _m;

    public ContentTablesTests()
    {
        // Loading must come before any test body, as it fills the shared manager that Table and
        // ItemTables read.
        _scope.LoadContentTables();
        _m = CSVManager.Init();
    }

    public void Dispose() => _scope.Dispose();

    private CSVData<T> Table<T>(string key) where T : ICSV => _m.GetData<T>(key);

    [Fact]
    public void Every_table_loads_without_a_data_error_and_holds_the_rows_the_game_names()
    {
        // Bad rows are skipped and logged rather than thrown, so an empty error log is what shows
        // that no row was lost.
        Assert.Empty(_scope.Log.Errors);
        Assert.Equal(10, _m.handle.Count);
        Assert.Equal(6, Table<PotDataCSV>(GameData.PotCSV).GetKeys().Count);
        Assert.Equal(9, Table<CatDataCSV>(GameData.CatCSV).GetKeys().Count);
        Assert.Equal(12, Table<ClotheDataCSV>(GameData.ClotheCSV).GetKeys().Count);
        Assert.Equal(6, Table<CatPlateDataCSV>(GameData.PlateCSV).GetKeys().Count);
        Assert.Equal(10, Table<FoodDataCSV>(GameData.FoodCSV).GetKeys().Count);
        Assert.Equal(9, Table<RankDataCSV>(GameData.RankCSV).GetKeys().Count);
        Assert.Equal(7, Table<SignDataCSV>(GameData.SignCSV).GetKeys().Count);

        // NULL marks an item with no unlock condition. The first pot, plate and food and the first
        // three cats have it, so a new game has something to use.
        Assert.Equal(ObjUnlockType.NULL, Table<PotDataCSV>(GameData.PotCSV).GetData("1001").unlock_type);
        Assert.Equal(ObjUnlockType.NULL, Table<CatPlateDataCSV>(GameData.PlateCSV).GetData("4001").unlock_type);
        Assert.Equal(ObjUnlockType.NULL, Table<FoodDataCSV>(GameData.FoodCSV).GetData("5001").unlock_type);
        var cats = Table<CatDataCSV>(GameData.CatCSV);
        Assert.All(new[] { "2001", "2002", "2003" }, s => Assert.Equal(ObjUnlockType.NULL, cats.GetData(s).unlock_type));
        // Skip(3) relies on row order: the three free cats must be the first rows of the table.
        Assert.All(cats.GetKeys().Skip(3), s => Assert.NotEqual(ObjUnlockType.NULL, cats.GetData(s).unlock_type));
        Assert.Equal("6001", Table<CatProcessCSV>(GameData.CatProcessCSV).GetKeys().First());
        Assert.Equal(0, Table<CatProcessCSV>(GameData.CatProcessCSV).GetData("6001").process_percent);
        Assert.Equal(RewardType.COIN, Table<GaChaDataCSV>(GameData.GaChaCSV).GetData("7001").type);
        Assert.True(Table<GaChaDataCSV>(GameData.GaChaCSV).GetData("7001").count > 0);
    }

    [Fact]
    public void Levels_run_from_two_to_eight_pots_with_the_final_pot_at_the_origin_and_throws_towards_plus_z()
    {
        var levels = Table<LvDataCSV>(GameData.LvCSV);
        var keys = levels.GetKeys().ToList();
        Assert.InRange(keys.Count, 25, 40);
        // Keys must be Lv1, Lv2 and so on without a gap and in order, so a level's key can be
        // built from its number.
        Assert.Equal(Enumerable.Range(1, keys.Count).Select(i => "Lv" + i), keys);

        int previousCount = 0;
        foreach (string key in keys)
        {
            var lv = levels.GetData(key);
            Assert.Equal(lv.pot_count, lv.pos.Count);
            // The lower bound follows the level before, so pots never become fewer: after a level
            // with 4 pots the next may have 4 to 8.
            Assert.InRange(lv.pot_count, Math.Max(2, previousCount), 8);
            previousCount = lv.pot_count;
            // Index 0 is the final pot. Higher indices lie further back, so play runs from the
            // last index down to 0.
            Assert.Equal(System.Numerics.Vector2.Zero, lv.pos[0]);
            for (int i = 1; i < lv.pos.Count; i++)
            {
                float gap = System.Numerics.Vector2.Distance(lv.pos[i], lv.pos[i - 1]);
                // The Y of the 2D position is the z of the world. Each pot has a smaller Y than
                // the one it throws to, which makes every throw go towards plus z.
                Assert.True(lv.pos[i].Y < lv.pos[i - 1].Y, $"{key}: pot {i} is not behind pot {i - 1}");
                // The gap must stay strictly below the charge limit, or even a full charge could
                // not cover it.
                Assert.True(gap < lv.max_charge_speed, $"{key}: gap {gap} cannot be reached with charge {lv.max_charge_speed}");
                // About a second of charge or more per throw, so the release can be timed.
                Assert.True(gap / lv.charge_speed >= 0.8f, $"{key}: gap {gap} charges in under 0.8 s");
            }
            Assert.InRange(lv.pot_check_width, 40, 510 - 28);
            Assert.InRange(lv.pot_mark_move_speed, 1f, 20f);
            Assert.InRange(lv.pot_rotation_speed, 0.002f, 0.05f);
            Assert.True(lv.reward_coin > 0);
            // There is one throw fewer than pots, with at least three seconds for each: 8 pots
            // mean 7 throws and 21 seconds or more.
            Assert.True(lv.cook_time >= 3 * (lv.pot_count - 1), $"{key}: {lv.cook_time} s of cooking for {lv.pot_count - 1} throws");
        }
        Assert.Equal(2, levels.GetData(keys[0]).pot_count);
        Assert.Equal(8, levels.GetData(keys[^1]).pot_count);
        // One past the last level gives the default record, so a pot count of 0 and a null list
        // mark the end of the levels.
        Assert.Equal(0, levels.GetData("Lv" + (keys.Count + 1)).pot_count);
        Assert.Null(levels.GetData("Lv" + (keys.Count + 1)).pos);
    }

    [Fact]
    public void Every_locked_item_has_a_way_to_be_won()
    {
        int levelCount = Table<LvDataCSV>(GameData.LvCSV).GetKeys().Count;
        var gacha = Table<GaChaDataCSV>(GameData.GaChaCSV);
        var signs = Table<SignDataCSV>(GameData.SignCSV);
        // Type and serial are kept together, and the set merges gacha prizes, daily rewards and
        // advert bonuses, so one lookup answers whether an item can be won at all.
        var rewards = new HashSet<(RewardType, string)>(gacha.GetKeys().Select(k => (gacha.GetData(k).type, gacha.GetData(k).reward_sno)));
        foreach (string k in signs.GetKeys())
        {
            rewards.Add((signs.GetData(k).reward_type, signs.GetData(k).reward_serialno));
            rewards.Add((signs.GetData(k).ad_reward_type, signs.GetData(k).ad_reward_serialno));
        }
        foreach (var type in ItemTables.Kinds)
        {
            foreach (string serial in ItemTables.Keys(type))
            {
                var row = ItemTables.Row(type, serial);
                Assert.StartsWith("ui://UI/", row.icon);
                bool won = rewards.Contains((type, serial));
                switch (row.unlock_type)
                {
                    // The -1 fallback puts an unreadable level number below the range, so bad text
                    // fails here instead of passing as a level.
                    case ObjUnlockType.LV:
                        // The last level's first clear raises no level, so it unlocks nothing.
                        Assert.InRange(GameTools.IntParse(row.unlock_value, -1), 1, levelCount - 1);
                        break;
                    case ObjUnlockType.COIN:
                        Assert.True(GameTools.IntParse(row.unlock_value, -1) > 0, $"{type} {serial} has no price");
                        // The cat page sells nothing: coin cats come from rewards.
                        Assert.True(type != RewardType.Cat || won, $"cat {serial} cannot be won");
                        break;
                    // Other kinds may rely on the advert alone, but a cat must also be among the
                    // rewards.
                    case ObjUnlockType.ADS:
                        Assert.True(type != RewardType.Cat || won, $"cat {serial} cannot be won");
                        break;
                    case ObjUnlockType.Draw:
                    case ObjUnlockType.Sign:
                        Assert.True(won, $"{type} {serial} is neither in the gacha nor a sign-in reward");
                        break;
                }
            }
        }
        // The opposite direction: each reward must name a real item. Coins are left out because
        // they have no item row.
        foreach (var (type, serial) in rewards.Where(r => r.Item1 != RewardType.COIN))
        {
            Assert.Equal(serial, ItemTables.Row(type, serial).serial_no);
        }
    }

    [Fact]
    public void The_first_level_pays_for_the_tutorial_purchases_and_prices_fit_the_level_income()
    {
        var levels = Table<LvDataCSV>(GameData.LvCSV);
        int firstReward = levels.GetData("Lv1").reward_coin;
        // The menu tutorial buys the second food and, later, the second piece of clothing.
        var record = new PlayerData();
        int food = GameTools.IntParse(ItemTables.Row(RewardType.FOOD, record.food_data[1].serial_no).unlock_value, -1);
        int clothe = GameTools.IntParse(ItemTables.Row(RewardType.CLOTH, record.clothe_data[1].serial_no).unlock_value, -1);
        Assert.Equal(ObjUnlockType.COIN, ItemTables.Row(RewardType.FOOD, record.food_data[1].serial_no).unlock_type);
        Assert.Equal(ObjUnlockType.COIN, ItemTables.Row(RewardType.CLOTH, record.clothe_data[1].serial_no).unlock_type);
        // Both purchases must be affordable from the first clear alone, so raising either price or
        // lowering Lv1's reward can break the tutorial.
        Assert.True(food + clothe <= firstReward, $"tutorial buys cost {food} + {clothe}, the first level pays {firstReward}");

        int income = levels.GetKeys().Sum(k => levels.GetData(k).reward_coin);
        // Cats are left out because their unlock_value is not charged on the cat page.
        var prices = ItemTables.Kinds.Where(t => t != RewardType.Cat)
            .SelectMany(t => ItemTables.Keys(t).Select(s => ItemTables.Row(t, s)))
            .Where(r => r.unlock_type == ObjUnlockType.COIN)
            .Select(r => GameTools.IntParse(r.unlock_value, 0)).ToList();
        // Integer division gives the average level reward. With an income of 3000 over 30 levels
        // it is 100, so a single price may reach 800 and all prices together must lie between 1500
        // and 6000.
        int perLevel = income / levels.GetKeys().Count;
        Assert.All(prices, p => Assert.InRange(p, 1, perLevel * 8));
        Assert.InRange(prices.Sum(), income / 2, income * 2);
    }

    [Fact]
    public void Favourite_foods_growth_stages_and_rivals_refer_to_real_rows()
    {
        var cats = Table<CatDataCSV>(GameData.CatCSV);
        var foods = Table<FoodDataCSV>(GameData.FoodCSV);
        foreach (string c in cats.GetKeys())
        {
            Assert.All(cats.GetData(c).favourite_foods, f => Assert.Equal(f, foods.GetData(f).serial_no));
            Assert.True(cats.GetData(c).total_use_nutrition > 0);
        }
        var stages = Table<CatProcessCSV>(GameData.CatProcessCSV);
        var percents = stages.GetKeys().Select(k => stages.GetData(k).process_percent).ToList();
        // Comparing the list with its sorted self checks that the rows are already in rising
        // order, with equal neighbours allowed.
        Assert.Equal(percents.OrderBy(p => p), percents);
        // With the first stage at 0, checked above, the stages cover the whole range up to 100.
        Assert.Equal(100, percents[^1]);

        var ranks = Table<RankDataCSV>(GameData.RankCSV);
        // A rival's head_icon is a cat serial, so it has to exist in the cat table.
        Assert.All(ranks.GetKeys(), k => Assert.Equal(ranks.GetData(k).head_icon, cats.GetData(ranks.GetData(k).head_icon).serial_no));
        // The rank table has nine rows, so nine distinct names mean that no two rivals share one.
        Assert.Equal(9, ranks.GetKeys().Select(k => ranks.GetData(k).role_name).Distinct().Count());

        var signs = Table<SignDataCSV>(GameData.SignCSV);
        // Row order must match the day number, from 1 to 7 without gaps.
        Assert.Equal(Enumerable.Range(1, 7), signs.GetKeys().Select(k => signs.GetData(k).sign_day));
    }
}
