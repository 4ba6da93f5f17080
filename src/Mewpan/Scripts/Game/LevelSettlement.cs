namespace Mewpan;

/// <summary>What a won level pays and opens, and the save that follows; the result page shows the amount.</summary>
public static class LevelSettlement
{
    /// <summary>Settles a win of <see cref="GameData.Cur_Lv"/> into <paramref name="player"/>, saves, and returns the coins paid.</summary>
    public static int Settle(PlayerData player)
    {
        if (GameData.Cur_Lv == 1)
        {
            GameEventManager.Game_Event?.FirstFinishLv();
        }
        var table = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV);
        int n = table.GetKeys().Count;
        int reward = table.GetData("Lv" + GameData.Cur_Lv).reward_coin;
        int paid = Pay(player, GameData.Cur_Lv, n, reward);
        DataManager.Init().SaveData(player);
        return paid;
    }

    /// <summary>The coins and progress of a win of level <paramref name="lv"/> of <paramref name="n"/> paying <paramref name="reward"/>.</summary>
    public static int Pay(PlayerData player, int lv, int n, int reward)
    {
        if (player.unlock_lv != lv || player.finish_all_lv)
        {
            player.cur_lv = Math.Min(n, player.cur_lv + 1);
            int half = (int)Math.Round(reward * 0.5, MidpointRounding.ToEven);
            player.catcoin += half;
            return half;
        }
        player.catcoin += reward;
        if (lv != n)
        {
            player.cur_lv = Math.Min(player.cur_lv + 1, n);
            player.unlock_lv = Math.Min(player.unlock_lv + 1, n);
        }
        else
        {
            player.finish_all_lv = true;
            player.cur_lv = 1;
        }
        player.UnlockByLv(player.unlock_lv - 1);
        return reward;
    }
}
