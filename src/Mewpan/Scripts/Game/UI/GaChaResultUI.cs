/*
 * Carries out a gacha draw as part of opening, so each OpenView call draws and grants again.
 * OpenView picks a row through GaChaDraw, records it in the player's history, grants coins or
 * unlocks the item, and saves. GaChaUI sets the draw time in the same record just before opening,
 * so this save stores it too.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>The gacha's result pop-up: opening it draws one row, grants it, shows its icon and count, and saves.</summary>
public sealed class GaChaResultUI : BaseUI
{
    public const string CoinIcon = "ui://UI/icon_coin_0";

    public GLoader loader = null!;
    public GButton btn_sure = null!;
    public GTextField gacha_result = null!;

    public override void Init()
    {
        PopUpLayout.Apply(this);
        loader = (GLoader)GetChild("part_goods/loader_icon_goods")!;
        btn_sure = (GButton)GetChild("btn_sure")!;
        gacha_result = (GTextField)GetChild("text_gacha")!;
        btn_sure.onClick.Add(Btn_OK);
        view.onEscape.Add(Btn_OK);
    }

    public override void OpenView()
    {
        base.OpenView();
        var data = GameData.player_data;
        // Picked before the history and count change, so the limits see earlier draws only: the
        // first draw is judged with a count of 0.
        var row = GetGaChaReward();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "类型 {0} 编号 {1}", row.type, row.reward_sno));
        data.gacha_data.Add(row.reward_sno ?? "");
        // Stops at int.MaxValue; one more would wrap to a negative count and fall below the rows'
        // limits.
        if (data.gacha_count < int.MaxValue)
        {
            data.gacha_count++;
        }
        UISound.PlaySfx(GameSounds.GachaGet);
        if (row.type == RewardType.COIN)
        {
            data.AddCoin(row.count);
            loader.url = CoinIcon;
        }
        else
        {
            data.Unlock(row.type, row.reward_sno ?? "");
            loader.url = ItemTables.Row(row.type, row.reward_sno ?? "").icon ?? "";
        }
        gacha_result.text = string.Format(CultureInfo.InvariantCulture, "x{0}", row.count);
        DataManager.Init().SaveData(data);
    }

    public void Btn_OK()
    {
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        PaneManager.CloseUI(this);
    }

    /// <summary>The row this draw gives (no side effects).</summary>
    public GaChaDataCSV GetGaChaReward()
    {
        var data = GameData.player_data;
        var table = CSVManager.Init().GetData<GaChaDataCSV>(GameData.GaChaCSV);
        // Each call rolls anew, so the row has to be kept, not asked for twice.
        return GaChaDraw.Pick(table, data.gacha_count, data.gacha_data, static total => Rng.Range(0, total));
    }
}
