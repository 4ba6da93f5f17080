/*
 * Lets the player try on, buy and wear clothing for one cat. OpenView settles which cat, builds
 * the list, then loads the model, in that order, because the list marks what that cat wears.
 * Pressing a piece only moves select_index and dresses the model; GetItem makes the piece owned,
 * and Btn_WearFashion writes it to the cat, saves and closes. item_com and item_serial_no run in
 * parallel and are both indexed by select_index. While tutorial_progress is 18 to 22, the matching
 * actions also call FashionTutorial.
 */
using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// The cat fashion page: every piece of clothing, bought with coins or an advert and worn by
/// the cat the cat page handed over. The cat stands in 3D trying on the selected piece.
/// </summary>
public sealed partial class CatFashionUI : FashionPage
{
    public List<ListItem> item_com = new();
    public List<string> item_serial_no = new();
    public string cat_serial_no = "";
    /// <summary>
    /// Index into both lists, or -1 when nothing is selected.
    /// </summary>
    public int select_index = -1;

    public ModelStage stage = null!;
    public GameObject? cat_model;
    public CatClothes? cat3D;
    /// <summary>
    /// Body shape chosen in ShowCat and kept so that TryOn fits each piece to the model on the
    /// stage.
    /// </summary>
    private CatProcessCSV process;

    public override void Init()
    {
        InitLayout();
        menu_list.numItems = 1;
        if (menu_list.GetChildAt(0) is GComponent tab)
        {
            tab.GetController("c2")?.SetSelectedIndex(0);
            tab.GetController("c1")?.SetSelectedIndex(0);
        }
        InitGuide();
        stage = new ModelStage("3DFashionNode", (GGraph)GetChild("3dpos")!, new Vector3(0f, 0.6f, -2.9f), new Vector3(0f, 0.4f, 0f), 24f);
        stage.node.localEulerAngles = new Vector3(0f, 160f, 0f);
        // Hidden until OpenView, since Init puts no cat on it.
        stage.SetShowing(false);
    }

    public override void OpenView()
    {
        base.OpenView();
        // The field holds the handed-over serial on entry and the cat really used afterwards.
        cat_serial_no = CatToDress(cat_serial_no);
        CreateList();
        ShowCat();
        ShowCoins();
        stage.SetShowing(true);
        SlideIn();
    }

    public override void CloseView()
    {
        stage.SetShowing(false);
        RemoveCat();
        base.CloseView();
    }

    /// <summary>
    /// The cat the page dresses: the one handed over when the table knows it, else the first owned
    /// cat in the kitchen, else the first owned one; "" when there is none.
    /// </summary>
    public static string CatToDress(string? handed)
    {
        var data = GameData.player_data;
        var known = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetKeys();
        bool Dressable(string? serial) => !string.IsNullOrEmpty(serial) && known.Contains(serial) && data.FindCat(serial)?.unlock == true;
        // A handed-over cat only has to be in the table; ownership is tested for the fallbacks
        // alone.
        if (!string.IsNullOrEmpty(handed) && known.Contains(handed))
        {
            return handed;
        }
        return (data.select_cat ?? new List<string>()).FirstOrDefault(Dressable)
            ?? (data.cat_data ?? new List<CatObjectData>()).Select(c => c?.serial_no).FirstOrDefault(Dressable)
            ?? "";
    }

    /// <summary>The serial number the dressed cat wears ("3000" or absent: nothing).</summary>
    public string? Worn => GameData.player_data.FindCat(cat_serial_no)?.wear_cloth_serial_no;

    /// <summary>
    /// Rebuilds the list from the player's clothing and selects the piece the cat wears, if it is
    /// listed.
    /// </summary>
    public void CreateList()
    {
        CleanList();
        select_index = -1;
        var data = GameData.player_data;
        var table = CSVManager.Init().GetData<ClotheDataCSV>(GameData.ClotheCSV);
        var known = table.GetKeys().ToHashSet();
        // Empty entries and serials missing from the table are dropped before the loop looks up
        // their rows.
        var clothes = (data.clothe_data ?? new List<ObjectData>()).Where(c => c is not null && known.Contains(c.serial_no)).ToList();
        item_list.numItems = clothes.Count;
        var w = Worn;
        for (int i = 0; i < clothes.Count; i++)
        {
            var item = new ListItem((GComponent)item_list.GetChildAt(i), i, Btn_ListCom);
            // Named by what it shows, so scripts can press it.
            item.com.name = clothes[i].serial_no;
            item.SetIcon(table.GetData(clothes[i].serial_no).icon);
            // Item states: 0 owned, 1 not owned, and 2 for the piece being tried on, which
            // Btn_ListCom sets.
            item.SetSelect(clothes[i].unlock ? 0 : 1);
            item.SetFeed(clothes[i].serial_no == w ? 1 : 0);
            item_com.Add(item);
            item_serial_no.Add(clothes[i].serial_no);
            if (clothes[i].serial_no == w)
            {
                // With the worn piece preselected, Btn_WearFashion keeps it on if nothing else is
                // pressed. When no listed piece matches, the index stays -1.
                select_index = i;
            }
        }
        lock_con.selectedIndex = 1;
    }

    public void CleanList()
    {
        foreach (var item in item_com)
        {
            item.Dispose();
        }
        item_com.Clear();
        item_serial_no.Clear();
        item_list.numItems = 0;
    }

    /// <summary>The selected piece's serial number, or null.</summary>
    public override string? SelectedSerial => select_index >= 0 && select_index < item_serial_no.Count ? item_serial_no[select_index] : null;

    /// <summary>
    /// Selects a piece, repaints every item's state, sets the buttons for it and shows it on the
    /// cat. Nothing is bought, worn or saved here.
    /// </summary>
    public void Btn_ListCom(int index)
    {
        UISound.PlayBtnClickSfx();
        // A second press on the selected piece stops here, so it does not reach tutorial step 19
        // either.
        if (index == select_index || index < 0 || index >= item_com.Count)
        {
            return;
        }
        select_index = index;
        var serial = item_serial_no[index];
        var data = GameData.player_data;
        for (int i = 0; i < item_com.Count; i++)
        {
            // All items are repainted because the old selection must fall back to its ownership
            // state. With an owned piece, an unowned one and the pressed one, the states become 0,
            // 1 and 2.
            item_com[i].SetSelect(item_serial_no[i] == serial ? 2 : data.FindItem(RewardType.CLOTH, item_serial_no[i])?.unlock == true ? 0 : 1);
        }
        var owned = data.FindItem(RewardType.CLOTH, serial)?.unlock == true;
        if (owned)
        {
            // Page 0 is for an owned piece that is not on the cat, page 1 for the one it already
            // wears.
            lock_con.selectedIndex = serial == Worn ? 1 : 0;
            Debug.Log(Worn + "   " + serial);
        }
        else
        {
            FashionLayout.ShowLock(lock_con, lv_lock_info, buy_coin, ItemTables.Row(RewardType.CLOTH, serial));
        }
        TryOn(serial);
        if (data.tutorial_progress == 19)
        {
            FashionTutorial.Step19(this);
        }
    }

    public override void Btn_WearFashion()
    {
        UISound.PlayBtnClickSfx();
        var data = GameData.player_data;
        var cat = data.FindCat(cat_serial_no);
        if (cat is not null)
        {
            // Nothing selected takes the clothing off.
            cat.wear_cloth_serial_no = SelectedSerial ?? CatObjectData.NoClothe;
        }
        lock_con.selectedIndex = 1;
        if (data.tutorial_progress == 21)
        {
            // Runs before SaveData, so any change the step makes to the player data goes into the
            // same save.
            FashionTutorial.Step21(this);
        }
        DataManager.Init().SaveData(data);
        Btn_CloseView();
    }

    protected override ItemRow RowOf(string serial) => ItemTables.Row(RewardType.CLOTH, serial);

    public override void Btn_CoinBuy()
    {
        // On failure nothing more happens: no reward is shown and the tutorial hand stays.
        if (!TryBuyWithCoins(out var row))
        {
            return;
        }
        if (GameData.player_data.tutorial_progress == 20)
        {
            hand_com.visible = false;
        }
        FashionLayout.ShowReward(row.icon, () =>
        {
            // Progress is read again when the reward calls back, not carried over from the check
            // above.
            if (GameData.player_data.tutorial_progress == 20)
            {
                FashionTutorial.Step20(this);
            }
        });
    }

    /// <summary>The selected piece becomes owned; it reaches the save file at the next save.</summary>
    public override void GetItem()
    {
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        GameData.player_data.Unlock(RewardType.CLOTH, serial);
        // The piece is now owned but not yet worn, and it stays the selected one.
        lock_con.selectedIndex = 0;
        if (select_index >= 0)
        {
            item_com[select_index].SetSelect(2);
        }
    }

    public override void Btn_CloseView()
    {
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        if (GameData.player_data.tutorial_progress == 22)
        {
            FashionTutorial.Step22(this);
        }
        // The callback is cleared before it runs, so it cannot run twice even if it leads back
        // here.
        var back = close_callback;
        close_callback = null;
        back?.Invoke();
        // The page stays open while it slides out, so touches are turned off to keep its buttons
        // from being pressed meanwhile.
        view.touchable = false;
        // Slides from the present position to one unit past the right edge; the page is closed
        // only when that ends.
        PlayXAnim(view.x, GRoot.inst.width + 1, () => PaneManager.CloseUI(this), 5f);
    }

    public override void ShowTutorial()
    {
        if (GameData.player_data.tutorial_progress == 18)
        {
            FashionTutorial.Step18(this);
        }
    }

    /// <summary>
    /// Replaces the model on the stage with the current cat in its present body shape, wearing what
    /// it has on. Without a package, path or document the stage stays empty and TryOn does nothing.
    /// </summary>
    private void ShowCat()
    {
        RemoveCat();
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(cat_serial_no);
        var cat = GameData.player_data.FindCat(cat_serial_no);
        // A cat with no record in the player data is shaped as if its percentage were 0.
        process = CatPreview.ChooseProcess(cat is null ? 0f : CatPreview.GroupPercent(cat, row));
        var path = process.use_big_or_min != 0 ? row.big_cat_path : row.min_cat_path;
        if (AssetSystem.TryGetPackage(CatInfoUI.Package) is not AssetPackage package || string.IsNullOrEmpty(path))
        {
            return;
        }
        var handle = package.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + path);
        if (handle.GetAssetObject<ObjectDocument>() is not ObjectDocument doc)
        {
            return;
        }
        cat_model = DocumentBuilder.Instantiate(doc);
        cat3D = cat_model.GetComponentInChildren<CatClothes>(true);
        CatPreview.Animate(cat_model);
        stage.Hold(cat_model);
        CatPreview.Shape(cat_model, process.thin, process.verythin);
        // Comes last because TryOn needs cat3D and process, and works on what the stage holds.
        TryOn(Worn);
    }

    // The selected piece shows on the cat before it is bought or worn.
    private void TryOn(string? serial)
    {
        if (cat3D is null)
        {
            return;
        }
        cat3D.WearClothe(serial, process.use_big_or_min, process.thin, process.verythin);
        // The layer is applied to the whole stage after each change of clothing, not just when the
        // model arrives.
        ModelStage.SetLayer(stage.node, ModelStage.Layer);
    }

    private void RemoveCat()
    {
        if (cat_model is not null && cat_model)
        {
            KilnObject.Destroy(cat_model);
        }
        // Clearing both references makes a repeated call harmless and turns TryOn off until
        // another cat is loaded.
        cat_model = null;
        cat3D = null;
    }
}
