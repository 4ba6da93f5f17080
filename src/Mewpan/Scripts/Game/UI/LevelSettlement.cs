namespace Mewpan;

/// <summary>
/// What a won level pays and opens. A level that is not the player's frontier (or any level once
/// every level is finished) pays half its reward, rounded to even, and only moves the play button
/// on; the first clear of the frontier pays the whole reward, opens the next level and unlocks
/// the items whose level unlock value is the level just cleared.
/// </summary>
public static class LevelSettlement
{
    /// <summary>Settles level <paramref name="lv"/> of a table of <paramref name="level_count"/> levels with reward <paramref name="reward_coin"/>; returns the coins paid.</summary>
    public static int Settle(PlayerData data, int lv, int reward_coin, int level_count)
    {
        int n = Math.Max(1, level_count);
        if (data.unlock_lv != lv || data.finish_all_lv)
        {
            data.cur_lv = Math.Min(n, data.cur_lv + 1);
            int half = (int)Math.Round(reward_coin * 0.5, MidpointRounding.ToEven);
            data.catcoin = AddCoins(data.catcoin, half);
            return half;
        }
        data.catcoin = AddCoins(data.catcoin, reward_coin);
        if (lv != n)
        {
            data.cur_lv = Math.Min(data.cur_lv + 1, n);
            data.unlock_lv = Math.Min(data.unlock_lv + 1, n);
        }
        else
        {
            data.finish_all_lv = true;
            data.cur_lv = 1;
        }
        // The level just cleared: on the last level unlock_lv stays put, and its items still open.
        data.UnlockByLv(lv);
        return reward_coin;
    }

    /// <summary>The settlement of the level being played, read from the level table.</summary>
    public static (int paid, int reward) SettleCurrent(PlayerData data)
    {
        var table = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV);
        int n = table.data?.Count ?? 0;
        int lv = GameData.Cur_Lv;
        int reward = table.GetData("Lv" + lv).reward_coin;
        return (Settle(data, lv, reward, n), reward);
    }

    /// <summary>Coins never wrap past the largest count.</summary>
    public static int AddCoins(int coins, int add)
    {
        long sum = (long)coins + add;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
