/*
 * Lets the player choose the level that Start will play. Init binds the page and sizes the list
 * from the level table; OpenView starts the selection from the saved current level and redraws the
 * items. Taps only move select_index, which the item pages and sure_con follow, and the player
 * record stays untouched until Btn_Sure saves it, so closing drops the choice. List indexes count
 * from 0 while level numbers count from 1.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>
/// The level select pop-up: one item per level of the level table, the opened ones playable,
/// the locked ones shown with a lock; confirming makes the selected level the one Start plays.
/// </summary>
public sealed class LevelSelectUI : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_sure = null!;
    public GList level_list = null!;
    public Controller sure_con = null!;
    public CSVData<LvDataCSV> lv_csv;
    public List<string> lv_serial_no = new();
    public int select_index;

    public override void Init()
    {
        MenuLayout.PopUp(view);
        btn_close = (GButton)GetChild("btn_close")!;
        btn_sure = (GButton)GetChild("btn_sure")!;
        level_list = (GList)GetChild("list_btn_level")!;
        sure_con = view.GetController("c1")!;
        btn_close.onClick.Add(Btn_CloseView);
        btn_sure.onClick.Add(Btn_Sure);
        level_list.itemRenderer = ListItemRenderer;
        level_list.SetVirtual();
        lv_csv = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV);
        // Only the number of keys is used here: the item at index i stands for level i + 1,
        // whatever its key says.
        lv_serial_no = lv_csv.GetKeys().ToList();
        level_list.numItems = lv_serial_no.Count;
        level_list.onClickItem.Add(Btn_ListCom);
    }

    public override void OpenView()
    {
        base.OpenView();
        var data = GameData.player_data;
        // Keeps the index inside the list: with 10 levels, cur_lv 12 gives 9 and cur_lv 0 gives 0.
        // The inner Max keeps the upper bound at 0 for an empty table, since Clamp throws when its
        // maximum is below its minimum.
        select_index = Math.Clamp(data.cur_lv - 1, 0, Math.Max(0, lv_serial_no.Count - 1));
        level_list.ScrollToView(select_index);
        UpdateSure();
        level_list.RefreshVirtualList();
        MenuLayout.SlideIn(this);
    }

    public void ListItemRenderer(int index, GObject item)
    {
        if (item is not GComponent com)
        {
            return;
        }
        com.GetChild("text_level")!.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        com.GetController("c1")?.SetSelectedIndex(ItemPage(index));
    }

    /// <summary>2 selected, 1 locked, 0 open.</summary>
    private int ItemPage(int index) => index == select_index ? 2 : GameData.player_data.unlock_lv < index + 1 ? 1 : 0;

    public void Btn_ListCom(EventContext context)
    {
        if (context.data is not GComponent item)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        int old = select_index;
        // A virtual list has objects only for the items near the view, so an old selection
        // scrolled away gives a child index outside the range tested below and needs no repaint.
        int oldChild = level_list.ItemIndexToChildIndex(old);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Old SelectIdx {0} , List_index {1}", old, oldChild));
        int index = level_list.ChildIndexToItemIndex(level_list.GetChildIndex(item));
        // Must change before ItemPage(old) runs, or the old item would still count as selected and
        // keep page 2.
        select_index = index;
        if (oldChild >= 0 && oldChild < level_list.numChildren && level_list.GetChildAt(oldChild) is GComponent shown)
        {
            shown.GetController("c1")?.SetSelectedIndex(ItemPage(old));
        }
        item.GetController("c1")?.SetSelectedIndex(2);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "new SelectIdx {0} , List_index {1}", select_index, level_list.GetChildIndex(item)));
        UpdateSure();
    }

    private void UpdateSure() => sure_con.selectedIndex = GameData.player_data.unlock_lv >= select_index + 1 ? 1 : 0;

    public void Btn_Sure()
    {
        UISound.PlayBtnClickSfx();
        var data = GameData.player_data;
        data.cur_lv = select_index + 1;
        DataManager.Init().SaveData(data);
        Close();
    }

    public void Btn_CloseView()
    {
        UISound.PlayBtnClickSfx();
        Close();
    }

    private void Close() => MenuLayout.SlideOut(this);
}
