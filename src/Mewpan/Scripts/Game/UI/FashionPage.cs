namespace Mewpan;

/// <summary>
/// What the cat fashion page and the kitchen things page are both made of: the same page layout
/// (close, wear, advert and coin buttons, the price, the lock panel, the tab and item lists, the
/// coins the player has), the tutorial hand and the guide, set up and wired the same way.
/// </summary>
public abstract class FashionPage : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_wear = null!;
    public GButton btn_adsbuy = null!;
    public GButton btn_coinbuy = null!;
    public GTextField buy_coin = null!;
    public GList menu_list = null!;
    public GList item_list = null!;
    public Controller lock_con = null!;
    public GTextField lv_lock_info = null!;
    public GComponent hand_com = null!;
    public Transition? hand_anim;
    public TutorialUI? tutorial_ui;
    public GTextField? coin_have;

    /// <summary>The selected thing's serial number, or null.</summary>
    public abstract string? SelectedSerial { get; }

    /// <summary>The table row of a thing of the page's kind.</summary>
    protected abstract ItemRow RowOf(string serial);

    /// <summary>The selected thing becomes owned.</summary>
    public abstract void GetItem();

    public abstract void Btn_CloseView();

    public abstract void Btn_WearFashion();

    public abstract void Btn_CoinBuy();

    /// <summary>Shows a rewarded advert; once it has played the selected thing is owned and its reward pop-up shows.</summary>
    public void Btn_AdsBuy()
    {
        UISound.PlayBtnClickSfx();
        var serial = SelectedSerial;
        if (serial is null)
        {
            return;
        }
        var icon = RowOf(serial).icon;
        if (!AdPlacement.ShowRewarded(AdBroker.video_ad, "暂无广告", () =>
        {
            GetItem();
            lock_con.selectedIndex = 0;
            FashionLayout.ShowReward(icon, null);
        }, touchable => view.touchable = touchable))
        {
            // The platform's own toast is silent here: the page says it.
            MenuToast.NoAdvert();
        }
    }

    /// <summary>Pays the selected thing's price from the player's coins and owns it; false (nothing paid) when nothing is selected or the coins fall short.</summary>
    protected bool TryBuyWithCoins(out ItemRow row)
    {
        row = default;
        var serial = SelectedSerial;
        if (serial is null)
        {
            return false;
        }
        row = RowOf(serial);
        int price = GameTools.IntParse(row.unlock_value, 0);
        var data = GameData.player_data;
        if (data.catcoin < price)
        {
            return false;
        }
        data.catcoin -= price;
        GetItem();
        lock_con.selectedIndex = 0;
        ShowCoins();
        return true;
    }

    /// <summary>The page's own tutorial step, once it has slid in.</summary>
    public abstract void ShowTutorial();

    /// <summary>Places the page, finds its parts and wires its buttons (and Escape) to the page's handlers.</summary>
    protected void InitLayout()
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
    }

    /// <summary>The tutorial hand over the page and the guide page it talks through.</summary>
    protected void InitGuide()
    {
        (hand_com, hand_anim) = FashionLayout.Hand(view);
        tutorial_ui = PageScreens.Get("page_guide") as TutorialUI;
    }

    // Esc is the close button: not while the page slides in or a tutorial step holds the button.
    private void EscapeClose()
    {
        if (btn_close.touchable && view.touchable)
        {
            Btn_CloseView();
        }
    }

    /// <summary>Slides the page in from the right, untouchable until it stands, then runs its tutorial step.</summary>
    protected void SlideIn()
    {
        view.touchable = false;
        PlayXAnim(GRoot.inst.width + 1, CenterX, () =>
        {
            ShowTutorial();
            view.touchable = true;
        }, 5f);
    }

    /// <summary>The coins the player has; a record edited below zero shows none.</summary>
    protected void ShowCoins()
    {
        if (coin_have is not null)
        {
            coin_have.text = Math.Max(0, GameData.player_data.catcoin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
