/*
 * Builds the cat list once in Init, then on each opening refreshes the cells and selects the first
 * cat. Btn_ListCom is the centre of the flow: it marks the cell, starts the model load, and fills
 * in the growth, liking, food and unlock displays. Btn_CatFeed edits the kitchen slots directly in
 * the player record and saves it. Cells and serial numbers are matched by list index, with
 * cur_select_index as the shared selection.
 */
using System.Globalization;
using Kiln.Animation;

namespace Mewpan;

/// <summary>
/// The cat page: every cat in a list, the selected one in 3D dressed and shaped by its growth,
/// its growth and liking, its favourite foods, how a locked cat is won; for an owned cat the
/// choice of the three cats that go to the kitchen, its voice and jump at full liking, and the
/// way to its fashion page.
/// </summary>
public sealed partial class CatInfoUI : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_cat_vol = null!;
    public GButton btn_cat_motion = null!;
    public GButton btn_cat_feed = null!;
    public Controller? btn_cat_feed_con;
    public GButton btn_catfashion = null!;
    public GTextField group_value = null!;
    public GTextField close_value = null!;
    public GList cat_list = null!;
    /// <summary>
    /// Runs parallel to cat_list_serial_no: the same index must mean the same cat in both, so add
    /// to or reorder them together.
    /// </summary>
    public List<ListItem> list_com = new();
    public Controller lock_con = null!;
    public GTextField lv_lock_info = null!;
    public Controller vol_con = null!;
    public Controller motion_con = null!;
    public Controller feed_con = null!;
    public GList food_list = null!;
    public Transform node = null!;
    public GGraph pane_node = null!;
    public ModelStage wrapper = null!;
    public AssetHandle? cat_handle;
    public GameObject? cat_model;
    public CatClothes? cat3D;
    public Animator? cat3D_anim;
    public CatProcessCSV cur_cat_process;
    public float cur_cat_group_percent;
    /// <summary>
    /// One-shot action that brings the page in once the first model is ready; Finish empties it.
    /// </summary>
    public Action? load_cat3d_finish;
    public GComponent hand_com = null!;
    public Transition? hand_anim;
    public TutorialUI? tutorial_ui;
    /// <summary>
    /// Index into list_com and cat_list_serial_no; -1 means nothing is selected yet.
    /// </summary>
    public int cur_select_index = -1;
    public List<string> cat_list_serial_no = new();

    public override void Init()
    {
        // Scales the view to 90 percent of the screen width: on a width of 1000, a view 750 wide
        // gets 1.2 and is drawn 900 wide. The y below uses the scaled height for centring, and x
        // starts just past the right edge.
        float s = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(s, s);
        view.SetXY(GRoot.inst.width + 1, GRoot.inst.height * 0.5f - s * view.height * 0.5f);

        lock_con = view.GetController("c1")!;
        vol_con = view.GetController("c2")!;
        motion_con = view.GetController("c3")!;
        feed_con = view.GetController("c4")!;
        btn_close = (GButton)GetChild("btn_close")!;
        btn_cat_vol = (GButton)GetChild("btn_voice")!;
        btn_cat_motion = (GButton)GetChild("btn_action")!;
        btn_cat_feed = (GButton)GetChild("btn_feed")!;
        btn_cat_feed_con = btn_cat_feed.GetController("c1");
        btn_catfashion = (GButton)GetChild("btn_fashion")!;
        group_value = (GTextField)GetChild("text_grow")!;
        close_value = (GTextField)GetChild("text_like")!;
        lv_lock_info = (GTextField)GetChild("text_unlock")!;
        cat_list = (GList)GetChild("list_btn_goods")!;
        food_list = (GList)GetChild("list_part_food")!;
        btn_close.onClick.Add(Btn_CloseView);
        btn_cat_vol.onClick.Add(Btn_CatVoice);
        btn_cat_motion.onClick.Add(Btn_CatMotion);
        btn_cat_feed.onClick.Add(Btn_CatFeed);
        btn_catfashion.onClick.Add(Btn_CatFashion);
        view.onEscape.Add(Btn_CloseView);

        pane_node = (GGraph)GetChild("3dcatpos")!;
        wrapper = new ModelStage("3DCatNode", pane_node, new Vector3(0f, 0.75f, -2.5f), new Vector3(0f, 0.38f, 0f), 28f);
        node = wrapper.node;
        node.localEulerAngles = new Vector3(0f, 150f, 0f);
        wrapper.SetShowing(false);

        var data = GameData.player_data;
        var table = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV);
        // Entries of a record that no table row describes are kept in the record but not shown.
        var known = table.GetKeys().ToHashSet();
        // Null entries are dropped as well, so the loop below can look up a table row for each cat
        // it lists.
        var cats = (data.cat_data ?? new List<CatObjectData>()).Where(c => c is not null && known.Contains(c.serial_no)).ToList();
        cat_list.numItems = cats.Count;
        for (int i = 0; i < cats.Count; i++)
        {
            var item = new ListItem((GComponent)cat_list.GetChildAt(i), i, Btn_ListCom);
            // Named by the cat, so scripts can press it.
            item.com.name = cats[i].serial_no;
            item.SetIcon(table.GetData(cats[i].serial_no).icon);
            list_com.Add(item);
            cat_list_serial_no.Add(cats[i].serial_no);
        }
        RefreshCells();

        hand_com = (GComponent)UIPackage.CreateObject("Page", "part_hand")!;
        hand_anim = hand_com.GetTransition("t0");
        view.AddChild(hand_com);
        // The hand lies over the button it points at, so it must let presses through.
        hand_com.touchable = false;
        hand_com.visible = false;
        tutorial_ui = PageScreens.Get("page_guide") as TutorialUI;
    }

    public override void OpenView()
    {
        base.OpenView();
        wrapper.SetShowing(true);
        // Must be set before Btn_ListCom below, since Load3DCat calls Finish at once when there is
        // no package or path.
        load_cat3d_finish = () => PlayXAnim(GRoot.inst.width + 1, CenterX, null, 5f);
        // Without this reset, reopening with the first cat still selected would make
        // Btn_ListCom(0) return early, and neither the model nor the slide-in would come.
        cur_select_index = -1;
        RefreshCells();
        if (list_com.Count > 0)
        {
            Btn_ListCom(0);
        }
        else
        {
            // With no cats nothing is loaded, so Finish never runs and the page has to be brought
            // in here.
            load_cat3d_finish();
            load_cat3d_finish = null;
        }
        ShowTutorial();
    }

    public override void CloseView()
    {
        wrapper.SetShowing(false);
        base.CloseView();
    }

    // The page lives for the run: cats won or chosen since it last showed are marked on every open.
    private void RefreshCells()
    {
        var data = GameData.player_data;
        for (int i = 0; i < list_com.Count; i++)
        {
            list_com[i].SetFeed(IsChosen(data, cat_list_serial_no[i]) ? 1 : 0);
            // Cell states: 0 for an unlocked cat, 1 for one that is locked or has no entry, 2 for
            // the selected one, set in Btn_ListCom.
            list_com[i].SetSelect(data.FindCat(cat_list_serial_no[i])?.unlock == true ? 0 : 1);
        }
    }

    /// <summary>The selected cat's serial number, or null before the first selection.</summary>
    public string? SelectedSerial => cur_select_index >= 0 && cur_select_index < cat_list_serial_no.Count ? cat_list_serial_no[cur_select_index] : null;

    /// <summary>
    /// Pressing the selected cell again only clicks: the model is not reloaded.
    /// </summary>
    public void Btn_ListCom(int index)
    {
        UISound.PlayBtnClickSfx();
        if (index == cur_select_index || index < 0 || index >= list_com.Count)
        {
            return;
        }
        int before = cur_select_index;
        cur_select_index = index;
        var data = GameData.player_data;
        if (before >= 0)
        {
            // The old cell returns to its unlocked or locked look before the new one is
            // highlighted.
            list_com[before].SetSelect(data.FindCat(cat_list_serial_no[before])?.unlock == true ? 0 : 1);
        }
        list_com[index].SetSelect(2);
        var serial = cat_list_serial_no[index];
        Load3DCat(serial);

        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial);
        // A cat without an entry is displayed from a temporary blank one, which is not added to
        // the record.
        var cat = data.FindCat(serial) ?? new CatObjectData { serial_no = serial };
        // 45 eaten of 180 needed shows as "25.00%". The value is not capped here.
        group_value.text = Percent((float)cat.group_value / row.total_use_nutrition * 100f);
        close_value.text = Percent((float)cat.close_value / GameData.Max_Close_value * 100f);

        var foods = row.favourite_foods ?? new List<string>();
        var foodTable = CSVManager.Init().GetData<FoodDataCSV>(GameData.FoodCSV);
        food_list.numItems = foods.Count;
        for (int i = 0; i < foods.Count; i++)
        {
            if (food_list.GetChildAt(i) is GComponent food && food.GetChild("loader_icon_goods") is GLoader loader)
            {
                loader.url = foodTable.GetData(foods[i]).icon ?? "";
            }
        }

        if (cat.unlock)
        {
            lock_con.selectedIndex = 0;
            // Voice and motion open together, at a raw close_value of 100 rather than at the
            // percentage shown above.
            vol_con.selectedIndex = cat.close_value >= 100 ? 1 : 0;
            motion_con.selectedIndex = cat.close_value >= 100 ? 1 : 0;
            feed_con.selectedIndex = 1;
            int chosen = IsChosen(data, serial) ? 1 : 0;
            if (btn_cat_feed_con is not null)
            {
                btn_cat_feed_con.selectedIndex = chosen;
            }
            list_com[index].SetFeed(chosen);
            return;
        }
        // Only a locked cat gets here; the way it is won picks the page of lock_con, and coins and
        // ads share one. The level case also fills in its text.
        switch (row.unlock_type)
        {
            case ObjUnlockType.LV:
                lock_con.selectedIndex = 3;
                lv_lock_info.text = row.unlock_value ?? "";
                Debug.Log(row.unlock_value ?? "");
                break;
            case ObjUnlockType.Draw:
                lock_con.selectedIndex = 2;
                break;
            case ObjUnlockType.Sign:
                lock_con.selectedIndex = 4;
                break;
            case ObjUnlockType.COIN:
            case ObjUnlockType.ADS:
                lock_con.selectedIndex = 1;
                break;
        }
        feed_con.selectedIndex = 0;
    }

    /// <summary>Takes the selected cat out of the kitchen trio, or puts it into the first free slot.</summary>
    public void Btn_CatFeed()
    {
        UISound.PlayBtnClickSfx();
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        var data = GameData.player_data;
        // This is the record's own list, so writing to a slot changes the data saved at the end.
        var slots = Slots(data);
        int at = slots.IndexOf(serial);
        if (at >= 0)
        {
            // The slot is blanked, not removed, so the other cats keep their places: A, B, C
            // without B is A, "", C, and the next cat chosen takes the middle.
            slots[at] = "";
            list_com[cur_select_index].SetFeed(0);
            // Emptying a slot locks the close button; it opens again below once no slot is empty.
            btn_close.grayed = true;
            btn_close.touchable = false;
            if (btn_cat_feed_con is not null)
            {
                btn_cat_feed_con.selectedIndex = 0;
            }
        }
        else
        {
            // With all slots taken this is -1 and the press changes nothing: a cat has to be taken
            // out first.
            int free = slots.FindIndex(string.IsNullOrEmpty);
            if (free >= 0)
            {
                slots[free] = serial;
                list_com[cur_select_index].SetFeed(1);
                if (btn_cat_feed_con is not null)
                {
                    btn_cat_feed_con.selectedIndex = 1;
                }
                if (!slots.Exists(string.IsNullOrEmpty))
                {
                    btn_close.grayed = false;
                    btn_close.touchable = true;
                }
            }
        }
        DataManager.Init().SaveData(data);
    }

    /// <summary>The three kitchen slots; a record with fewer gets empty ones added.</summary>
    public static List<string> Slots(PlayerData data)
    {
        // Pads the stored list in place: a missing list becomes three empty strings, and one
        // holding a single cat gains two. Longer lists are left as they are.
        data.select_cat ??= new List<string>();
        while (data.select_cat.Count < 3)
        {
            data.select_cat.Add("");
        }
        return data.select_cat;
    }

    /// <summary>
    /// Reads without padding, so refreshing the cells does not alter the record; a missing list
    /// means not chosen, and entries past the third are ignored.
    /// </summary>
    private static bool IsChosen(PlayerData data, string serial) => data.select_cat is not null && data.select_cat.Take(3).Contains(serial);

    /// <summary>A percentage with two decimals and "%".</summary>
    public static string Percent(float value) => value.ToString("F2", CultureInfo.InvariantCulture) + "%";
}
