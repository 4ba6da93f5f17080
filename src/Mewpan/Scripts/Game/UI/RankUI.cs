using System.Globalization;

namespace Mewpan;

/// <summary>
/// The rank board: the rank table's rivals and the player, by score, the first three with medals
/// and the rest numbered; the player's row is highlighted and repeated under the list.
/// </summary>
public sealed class RankUI : BaseUI
{
    public GList rank_list = null!;
    public GButton btn_close = null!;

    /// <summary>The board as last built, best first.</summary>
    public List<RankEntry> entries = new();

    public override void Init()
    {
        MenuLayout.PopUp(view);
        btn_close = (GButton)GetChild("btn_close")!;
        btn_close.onClick.Add(Btn_CloseView);
        rank_list = (GList)GetChild("list_part_rank")!;
    }

    public override void OpenView()
    {
        base.OpenView();
        ReflashList();
        MenuLayout.SlideIn(this);
    }

    /// <summary>The player's entry first, then the table's rows in file order, sorted by score, highest first.</summary>
    public static List<RankEntry> BuildBoard(PlayerData data, int score, CSVData<RankDataCSV> table)
    {
        var list = new List<RankEntry> { new(data.role_icon_sno, "Cat-" + data.role_name, score, true) };
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            list.Add(new RankEntry(row.head_icon ?? "", row.role_name ?? "", row.score, false));
        }
        // Stable, so a tie keeps the player above the rival it equals.
        return list.OrderByDescending(e => e.score).ToList();
    }

    /// <summary>"No." and the place, two digits below ten; the first three places have medals instead.</summary>
    public static string RankText(int index) => index > 2 ? UIText.RANK_INFO + (index + 1).ToString("00", CultureInfo.InvariantCulture) : "";

    public void ReflashList()
    {
        var data = GameData.player_data;
        entries = BuildBoard(data, data.Score, CSVManager.Init().GetData<RankDataCSV>(GameData.RankCSV));
        var cats = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV);
        rank_list.numItems = entries.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            Fill(rank_list.GetChildAt(i), i, cats);
        }
        int me = entries.FindIndex(e => e.is_player);
        if (GetChild("part_rank") is GObject panel && me >= 0)
        {
            Fill(panel, me, cats);
        }
    }

    private void Fill(GObject item, int i, CSVData<CatDataCSV> cats)
    {
        if (item is not GComponent com)
        {
            return;
        }
        var e = entries[i];
        com.GetController("c1")?.SetSelectedIndex(Math.Min(i, 3));
        com.GetChild("text_name")!.text = e.name;
        com.GetController("c2")?.SetSelectedIndex(e.is_player ? 1 : 0);
        com.GetChild("text_score")!.text = e.score.ToString(CultureInfo.InvariantCulture);
        if (com.GetChild("loader_pic_head") is GLoader loader)
        {
            // A serial with no cat row keeps the first cat's picture rather than an empty frame.
            string icon = cats.GetData(e.icon_sno).icon;
            loader.url = string.IsNullOrEmpty(icon) ? "ui://UI/icon_cat_2001" : icon;
        }
        if (i > 2)
        {
            com.GetChild("text_rank")!.text = RankText(i);
        }
    }

    public void Btn_CloseView()
    {
        UISound.PlayBtnClickSfx();
        MenuLayout.SlideOut(this);
    }
}
