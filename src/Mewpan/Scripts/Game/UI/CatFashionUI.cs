using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// The cat fashion page: every piece of clothing, bought with coins or an advert and worn by
/// the cat the cat page handed over. The cat stands in 3D trying on the selected piece.
/// </summary>
public sealed partial class CatFashionUI : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_wear = null!;
    public GButton btn_adsbuy = null!;
    public GButton btn_coinbuy = null!;
    public GTextField buy_coin = null!;
    public GList menu_list = null!;
    public GList item_list = null!;
    public List<ListItem> item_com = new();
    public List<string> item_serial_no = new();
    public Controller lock_con = null!;
    public GTextField lv_lock_info = null!;
    public GComponent hand_com = null!;
    public Transition? hand_anim;
    public TutorialUI? tutorial_ui;
    public string cat_serial_no = "";
    public int select_index = -1;

    public GTextField? coin_have;
    public ModelStage stage = null!;
    public GameObject? cat_model;
    public CatClothes? cat3D;
    private CatProcessCSV process;

    public override void Init()
    {
        FashionLayout.Place(this);
        btn_close = (GButton)GetChild("btn_close")!;
        btn_wear = (GButton)GetChild("btn_wear")!;
        btn_adsbuy = (GButton)GetChild("btn_ad")!;
        btn_coinbuy = (GButton)GetChild("btn_buy")!;
        buy_coin = (GTextField)GetChild("btn_buy/text_coin")!;
        lv_lock_info = (GTextField)GetChild("text_unlock")!;
        coin_have = GetChild("text_have") as GTextField;
        lock_con = view.GetController("c1")!;
        menu_list = (GList)GetChild("list_btn_switch")!;
        item_list = (GList)GetChild("list_btn_goods")!;
        btn_close.onClick.Add(Btn_CloseView);
        btn_wear.onClick.Add(Btn_WearFashion);
        btn_adsbuy.onClick.Add(Btn_AdsBuy);
        btn_coinbuy.onClick.Add(Btn_CoinBuy);
        view.onEscape.Add(EscapeClose);

        menu_list.numItems = 1;
        if (menu_list.GetChildAt(0) is GComponent tab)
        {
            tab.GetController("c2")?.SetSelectedIndex(0);
            tab.GetController("c1")?.SetSelectedIndex(0);
        }
        (hand_com, hand_anim) = FashionLayout.Hand(view);
        tutorial_ui = PageScreens.Get("page_guide") as TutorialUI;
        stage = new ModelStage("3DFashionNode", (GGraph)GetChild("3dpos")!, new Vector3(0f, 0.6f, -2.9f), new Vector3(0f, 0.4f, 0f), 24f);
        stage.node.localEulerAngles = new Vector3(0f, 160f, 0f);
        stage.SetShowing(false);
    }

    public override void OpenView()
    {
        base.OpenView();
        view.touchable = false;
        CreateList();
        ShowCat();
        ShowCoins();
        stage.SetShowing(true);
        PlayXAnim(GRoot.inst.width + 1, CenterX, () =>
        {
            ShowTutorial();
            view.touchable = true;
        }, 5f);
    }

    public override void CloseView()
    {
        stage.SetShowing(false);
        RemoveCat();
        base.CloseView();
    }

    /// <summary>The serial number the dressed cat wears ("3000" or absent: nothing).</summary>
    public string? Worn => GameData.player_data.FindCat(cat_serial_no)?.wear_cloth_serial_no;

    public void CreateList()
    {
        CleanList();
        select_index = -1;
        var data = GameData.player_data;
        var table = CSVManager.Init().GetData<ClotheDataCSV>(GameData.ClotheCSV);
        var known = table.GetKeys().ToHashSet();
        var clothes = (data.clothe_data ?? new List<ObjectData>()).Where(c => c is not null && known.Contains(c.serial_no)).ToList();
        item_list.numItems = clothes.Count;
        var w = Worn;
        for (int i = 0; i < clothes.Count; i++)
        {
            var item = new ListItem((GComponent)item_list.GetChildAt(i), i, Btn_ListCom);
            // Named by what it shows, so scripts can press it.
            item.com.name = clothes[i].serial_no;
            item.SetIcon(table.GetData(clothes[i].serial_no).icon);
            item.SetSelect(clothes[i].unlock ? 0 : 1);
            item.SetFeed(clothes[i].serial_no == w ? 1 : 0);
            item_com.Add(item);
            item_serial_no.Add(clothes[i].serial_no);
            if (clothes[i].serial_no == w)
            {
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
    public string? SelectedSerial => select_index >= 0 && select_index < item_serial_no.Count ? item_serial_no[select_index] : null;

    public void Btn_ListCom(int index)
    {
        UISound.PlayBtnClickSfx();
        if (index == select_index || index < 0 || index >= item_com.Count)
        {
            return;
        }
        select_index = index;
        var serial = item_serial_no[index];
        var data = GameData.player_data;
        for (int i = 0; i < item_com.Count; i++)
        {
            item_com[i].SetSelect(item_serial_no[i] == serial ? 2 : data.FindItem(RewardType.CLOTH, item_serial_no[i])?.unlock == true ? 0 : 1);
        }
        var owned = data.FindItem(RewardType.CLOTH, serial)?.unlock == true;
        if (owned)
        {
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

    public void Btn_WearFashion()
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
            FashionTutorial.Step21(this);
        }
        DataManager.Init().SaveData(data);
        Btn_CloseView();
    }

    public void Btn_CoinBuy()
    {
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        var row = ItemTables.Row(RewardType.CLOTH, serial);
        int price = GameTools.IntParse(row.unlock_value, 0);
        var data = GameData.player_data;
        if (data.catcoin < price)
        {
            return;
        }
        data.catcoin -= price;
        GetItem();
        ShowCoins();
        if (data.tutorial_progress == 20)
        {
            hand_com.visible = false;
        }
        FashionLayout.ShowReward(row.icon, () =>
        {
            if (GameData.player_data.tutorial_progress == 20)
            {
                FashionTutorial.Step20(this);
            }
        });
    }

    public void Btn_AdsBuy()
    {
        UISound.PlayBtnClickSfx();
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        AdPlacement.ShowRewarded(AdBroker.video_ad, "暂无广告", () =>
        {
            GetItem();
            FashionLayout.ShowReward(ItemTables.Row(RewardType.CLOTH, serial).icon, null);
        }, touchable => view.touchable = touchable);
    }

    /// <summary>The selected piece becomes owned; it reaches the save file at the next save.</summary>
    public void GetItem()
    {
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        GameData.player_data.Unlock(RewardType.CLOTH, serial);
        lock_con.selectedIndex = 0;
        if (select_index >= 0)
        {
            item_com[select_index].SetSelect(2);
        }
    }

    // Esc is the close button: not while the page slides in or a tutorial step holds the button.
    private void EscapeClose()
    {
        if (btn_close.touchable && view.touchable)
        {
            Btn_CloseView();
        }
    }

    public void Btn_CloseView()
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
        var back = close_callback;
        close_callback = null;
        back?.Invoke();
        view.touchable = false;
        PlayXAnim(view.x, GRoot.inst.width + 1, () => PaneManager.CloseUI(this), 5f);
    }

    public void ShowTutorial()
    {
        if (GameData.player_data.tutorial_progress == 18)
        {
            FashionTutorial.Step18(this);
        }
    }

    private void ShowCoins()
    {
        if (coin_have is not null)
        {
            coin_have.text = Math.Max(0, GameData.player_data.catcoin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowCat()
    {
        RemoveCat();
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(cat_serial_no);
        var cat = GameData.player_data.FindCat(cat_serial_no);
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
        ModelStage.SetLayer(stage.node, ModelStage.Layer);
    }

    private void RemoveCat()
    {
        if (cat_model is not null && cat_model)
        {
            KilnObject.Destroy(cat_model);
        }
        cat_model = null;
        cat3D = null;
    }
}
