/*
 * Runs the three-tab page on which foods, pans and plates are browsed, bought and put to use.
 * Btn_Menu sets the tab, and ReflashList rebuilds the cells from the player's items and shows the
 * selected or used one on the stage. Select then moves the selection, from which SelectedSerial
 * feeds the wear and buy actions. Purchases go through GetItem, and changes of ownership or use
 * are saved at once. Many actions also check tutorial_progress and hand over to the matching
 * FashionTutorial step.
 */
namespace Mewpan;

/// <summary>
/// The kitchen things page: foods, pans and plates in three tabs, bought with coins or an
/// advert and chosen for every level; the selected thing turns in 3D.
/// </summary>
public sealed partial class ItemFashionUI : FashionPage
{
    public List<MenuBtn> menu_btn = new();
    /// <summary>
    /// list_com and item_list_serial_no run in parallel: the same index means the same item, and
    /// cur_list_index points into both.
    /// </summary>
    public List<ListItem> list_com = new();
    public int cur_menu_index;
    /// <summary>
    /// -1 means that nothing is selected, which makes SelectedSerial null.
    /// </summary>
    public int cur_list_index = -1;
    public List<string> item_list_serial_no = new();

    /// <summary>
    /// Both arrays are in tab order, so cur_menu_index picks the kind and the name at the same
    /// place.
    /// </summary>
    private static readonly RewardType[] s_tabs = { RewardType.FOOD, RewardType.POT, RewardType.PLATE };
    private static readonly string[] s_tab_names = { "tab_food", "tab_pot", "tab_plate" };

    public override void Init()
    {
        InitLayout();
        menu_list.numItems = 3;
        for (int i = 0; i < 3; i++)
        {
            var tab = new MenuBtn((GComponent)menu_list.GetChildAt(i), i, Btn_Menu);
            tab.Com.name = s_tab_names[i];
            tab.SetType(i + 1);
            menu_btn.Add(tab);
        }
        InitGuide();
        InitStage();
    }

    public override void OpenView()
    {
        base.OpenView();
        stage.SetShowing(true);
        // Opening goes through the tab handler, so it also fills the list, sets the selection and
        // may run a tutorial step.
        Btn_Menu(0);
        ShowCoins();
        SlideIn();
    }

    public override void CloseView()
    {
        stage.SetShowing(false);
        // The model is destroyed on closing; the next opening builds it again.
        RemoveShown();
        base.CloseView();
    }

    /// <summary>The open tab's kind.</summary>
    public RewardType Kind => s_tabs[Math.Clamp(cur_menu_index, 0, 2)];

    /// <summary>The serial number in use for the open tab.</summary>
    public string InUse
    {
        get
        {
            var d = GameData.player_data;
            return Kind switch { RewardType.FOOD => d.food_serial_no, RewardType.POT => d.pot_serial_no, _ => d.plate_serial_no };
        }
    }

    public override string? SelectedSerial => cur_list_index >= 0 && cur_list_index < item_list_serial_no.Count ? item_list_serial_no[cur_list_index] : null;

    public void Btn_Menu(int index)
    {
        UISound.PlayBtnClickSfx();
        foreach (var tab in menu_btn)
        {
            tab.SetSelect(index);
        }
        cur_menu_index = Math.Clamp(index, 0, 2);
        // Cleared before the refill, because Fill sets it again when the item in use is in the
        // list.
        cur_list_index = -1;
        ReflashList();
        // Checked after the refill, so the tutorial step finds the new tab's cells.
        var progress = GameData.player_data.tutorial_progress;
        if (progress == 10)
        {
            FashionTutorial.Step10(this);
        }
        else if (progress == 11)
        {
            FashionTutorial.Step11(this);
        }
    }

    public void ReflashList()
    {
        CleanList();
        switch (cur_menu_index)
        {
            case 0: ReflashList_Food(); break;
            case 1: ReflashList_Pot(); break;
            default: ReflashList_Plates(); break;
        }
        // The page for an item in use, since Fill has just selected that one.
        lock_con.selectedIndex = 1;
        // When nothing is selected, the stage still shows what the player uses.
        Show(SelectedSerial ?? InUse);
    }

    public void ReflashList_Food() => Fill(GameData.player_data.food_data, Btn_FoodListCom);

    public void ReflashList_Pot() => Fill(GameData.player_data.pot_data, Btn_PotListCom);

    public void ReflashList_Plates() => Fill(GameData.player_data.plate_data, Btn_PlateListCom);

    private void Fill(List<ObjectData>? owned, Action<int> handler)
    {
        // Owned entries without a table row are dropped here, as the icon lookup below needs a row
        // for each serial. A missing or empty list leaves the tab empty.
        var known = ItemTables.Keys(Kind).ToHashSet();
        var items = owned?.Where(o => o is not null && known.Contains(o.serial_no)).ToList() ?? new List<ObjectData>();
        if (items.Count == 0)
        {
            return;
        }
        item_list.numItems = items.Count;
        var use = InUse;
        for (int i = 0; i < items.Count; i++)
        {
            var cell = new ListItem((GComponent)item_list.GetChildAt(i), i, handler);
            // Named by what it shows, so scripts can press it.
            cell.com.name = items[i].serial_no;
            cell.SetIcon(ItemTables.Row(Kind, items[i].serial_no).icon);
            // Looks of a cell: 0 unlocked, 1 locked, 2 selected. SetFeed marks the one in use with
            // 1.
            cell.SetSelect(items[i].unlock ? 0 : 1);
            cell.SetFeed(items[i].serial_no == use ? 1 : 0);
            if (items[i].serial_no == use)
            {
                // The item in use becomes the selection without the selected look, and pressing it
                // is then ignored by Select.
                cur_list_index = i;
            }
            list_com.Add(cell);
            item_list_serial_no.Add(items[i].serial_no);
        }
    }

    /// <summary>
    /// Empties the cells, the visible list and the serials together, since they share their
    /// indices.
    /// </summary>
    public void CleanList()
    {
        foreach (var cell in list_com)
        {
            cell.com.touchable = true;
            cell.Dispose();
        }
        list_com.Clear();
        item_list.numItems = 0;
        item_list.touchable = true;
        item_list_serial_no.Clear();
    }

    public void Btn_FoodListCom(int index) => Select(index);

    public void Btn_PotListCom(int index) => Select(index);

    public void Btn_PlateListCom(int index) => Select(index);

    private void Select(int index)
    {
        UISound.PlayBtnClickSfx();
        // Pressing the selected cell again or an index outside the list only plays the click.
        if (index == cur_list_index || index < 0 || index >= list_com.Count)
        {
            return;
        }
        var data = GameData.player_data;
        if (cur_list_index >= 0 && cur_list_index < list_com.Count)
        {
            // The cell losing the selection gets its look back from ownership; an item that is not
            // found counts as locked.
            list_com[cur_list_index].SetSelect(data.FindItem(Kind, item_list_serial_no[cur_list_index])?.unlock == true ? 0 : 1);
        }
        cur_list_index = index;
        list_com[index].SetSelect(2);
        var serial = item_list_serial_no[index];
        if (data.FindItem(Kind, serial)?.unlock == true)
        {
            // An unlocked item gets page 1 when it is in use and page 0 when it could be chosen; a
            // locked one gets its lock details from the table row.
            lock_con.selectedIndex = serial == InUse ? 1 : 0;
        }
        else
        {
            FashionLayout.ShowLock(lock_con, lv_lock_info, buy_coin, ItemTables.Row(Kind, serial));
        }
        Show(serial);
        if (data.tutorial_progress == 7 && cur_menu_index == 0)
        {
            FashionTutorial.Step7(this);
        }
    }

    public override void Btn_WearFashion()
    {
        UISound.PlayBtnClickSfx();
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        // Goes through all cells so that only the selected one carries the mark, whichever had it
        // before.
        for (int i = 0; i < list_com.Count; i++)
        {
            list_com[i].SetFeed(i == cur_list_index ? 1 : 0);
        }
        var data = GameData.player_data;
        data.UseItem(Kind, serial);
        lock_con.selectedIndex = 1;
        DataManager.Init().SaveData(data);
        if (data.tutorial_progress == 9)
        {
            FashionTutorial.Step9Wear(this);
        }
    }

    protected override ItemRow RowOf(string serial) => ItemTables.Row(Kind, serial);

    public override void Btn_CoinBuy()
    {
        // On failure nothing follows: no tutorial step and no reward pop-up.
        if (!TryBuyWithCoins(out var row))
        {
            return;
        }
        if (GameData.player_data.tutorial_progress == 8)
        {
            FashionTutorial.Step8(this);
        }
        FashionLayout.ShowReward(row.icon, () =>
        {
            // Progress is read when the callback runs, so a change made by Step8 above is seen.
            if (GameData.player_data.tutorial_progress == 9)
            {
                FashionTutorial.Step9Reward(this);
            }
        });
    }

    /// <summary>The selected thing becomes owned, is reported and saved.</summary>
    public override void GetItem()
    {
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        var data = GameData.player_data;
        data.Unlock(Kind, serial);
        // A non-null serial proves that cur_list_index is in range, so the cell can be reached
        // without another check.
        list_com[cur_list_index].SetSelect(2);
        GameEventManager.Game_Event?.OnClick_UnLockFashion(serial);
        DataManager.Init().SaveData(data);
    }

    public override void Btn_CloseView()
    {
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        // The tutorial step comes before the slide, while the page is still open.
        if (GameData.player_data.tutorial_progress == 12)
        {
            FashionTutorial.Step12(this);
        }
        // Slides out to the left past its own width: a view 1080 wide goes to -1580. The callback
        // makes the view touchable again for the next opening.
        SlideOutAndClose(-500f - view.width, 5f, () => view.touchable = true);
    }

    public override void ShowTutorial()
    {
        // Only progress 6 starts a step here; later steps are started by the tab, selection,
        // purchase, wear and close handlers.
        if (GameData.player_data.tutorial_progress == 6)
        {
            FashionTutorial.Step6(this);
        }
    }
}
