/*
 * Draws the sign-in days of the player record and pays out their rewards, while SignRules decides
 * which day counts and changes the day flags. Init builds the cells once through CreateViewUI;
 * opening the page, a claim or a change of local day refreshes them through UpdateViewUI. Btn_Sign
 * and _AdSign both ask SignRules for grants, pay them with GetSignRward, refresh and then save.
 * The cells in sign_com share their index with sign_data, and today_index carries the marked day
 * from the last refresh to the advert claim.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>The daily sign-in page: seven day cells, the sign-in once a local day and the advert bonus.</summary>
public sealed class SignUI : BaseUI
{
    public const int FirstRow = 4;
    public const int SecondRow = 3;

    public GButton btn_close = null!;
    public GButton btn_sign = null!;
    public GButton btn_ad_sign = null!;
    public Controller btn_ad_sign_con = null!;
    public GList sign_list_1 = null!;
    public GList sign_list_2 = null!;
    public List<SignItem> sign_com = new();
    /// <summary>
    /// Zero-based; set by MarkToday and read by the advert button state and the advert claim.
    /// </summary>
    public int today_index;

    public override void Init()
    {
        view.x = GRoot.inst.width + 1;
        view.y = GRoot.inst.height * 0.5f - view.height * 0.5f;
        btn_close = (GButton)GetChild("btn_close")!;
        btn_sign = (GButton)GetChild("btn_sign")!;
        btn_ad_sign = (GButton)GetChild("btn_ad")!;
        btn_ad_sign_con = btn_ad_sign.GetController("c1")!;
        sign_list_1 = (GList)GetChild("list_part_sign")!;
        sign_list_2 = (GList)GetChild("list_part_sign_1")!;
        sign_list_1.numItems = FirstRow;
        sign_list_2.numItems = SecondRow;
        btn_close.onClick.Add(Btn_CloseView);
        btn_sign.onClick.Add(Btn_Sign);
        btn_ad_sign.onClick.Add(Btn_AdSign);
        view.onEscape.Add(Btn_CloseView);
        CreateViewUI();
    }

    public override void OpenView()
    {
        base.OpenView();
        // The advert flow switches touch on the whole view through its callback, so each opening
        // starts with touch on.
        view.touchable = true;
        UpdateViewUI();
        PlayXAnim(GRoot.inst.width + 1, GRoot.inst.width * 0.5f - view.width * 0.5f, EnableUpdate, 5);
    }

    public override void Update()
    {
        base.Update();
        var d = GameData.player_data;
        // A last_sign_time of -1 means no sign-in yet, so there is no day to roll over from. Once
        // the day has changed, this holds on each update until a sign-in moves last_sign_time to
        // today.
        if (IsOpen && d.last_sign_time != -1 && !GameTools.IsSameDay(d.last_sign_time, GameTools.GetLocalTimeNow()))
        {
            UpdateViewUI();
        }
    }

    public void Btn_CloseView()
    {
        // The close button and escape both lead here; a call when the page is not open does
        // nothing, not even the click sound.
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        DisableUpdate();
        SlideOutAndClose(GRoot.inst.width + 500, 5);
    }

    public void CreateViewUI()
    {
        var d = GameData.player_data;
        var table = CSVManager.Init().GetData<SignDataCSV>(GameData.SignCSV);
        sign_com.Clear();
        int cells = FirstRow + SecondRow;
        // Stops at the shorter of the record and the seven cells, so extra days in the record get
        // no cell.
        for (int i = 0; i < d.sign_data.Count && i < cells; i++)
        {
            var entry = d.sign_data[i];
            // The first four days fill the first list and the rest the second: i = 5 is child 1 of
            // sign_list_2, named "day6".
            var cell = (GComponent)(i < FirstRow ? sign_list_1.GetChildAt(i) : sign_list_2.GetChildAt(i - FirstRow));
            cell.name = "day" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var item = new SignItem(cell);
            if (entry is not null)
            {
                item.SetSignData(table.GetData(entry.serial_no ?? ""));
                item.IsSign(entry.is_sign);
                item.IsAdSign(entry.is_ad_sign);
            }
            // Added for a null entry too, otherwise later cells would slip out of step with
            // sign_data.
            sign_com.Add(item);
        }
        // A record with fewer days than cells leaves the spare cells out.
        for (int i = d.sign_data.Count; i < cells; i++)
        {
            (i < FirstRow ? sign_list_1.GetChildAt(i) : sign_list_2.GetChildAt(i - FirstRow)).visible = false;
        }
        MarkToday();
    }

    // Recomputed at every refresh, so a page left open across midnight still names the right day.
    private void MarkToday()
    {
        var d = GameData.player_data;
        today_index = SignRules.TodayIndex(d, GameTools.GetLocalTimeNow());
        // TodayIndex also returns 0 when no unsigned day is left, so without this check the first
        // day would be marked then. Example: days 0 to 2 signed, the last of them today, gives
        // first unsigned day 3 and today_index 2.
        bool any = d.sign_data.Any(s => s is { is_sign: false });
        for (int i = 0; i < sign_com.Count; i++)
        {
            sign_com[i].IsToday(any && i == today_index);
        }
    }

    public void UpdateViewUI()
    {
        var d = GameData.player_data;
        long now = GameTools.GetLocalTimeNow();
        bool canSign = SignRules.CanSign(d, now);
        btn_sign.grayed = !canSign;
        btn_sign.touchable = canSign;
        for (int i = 0; i < sign_com.Count; i++)
        {
            if (d.sign_data[i] is { } entry)
            {
                sign_com[i].IsSign(entry.is_sign);
                sign_com[i].IsAdSign(entry.is_ad_sign);
            }
        }
        // Has to come before AdButton, which uses today_index to choose the button's look.
        MarkToday();
        var (live, page) = SignRules.AdButton(d, now, today_index);
        btn_ad_sign.grayed = !live;
        btn_ad_sign.touchable = live;
        // A dead button keeps its last page and is only grayed.
        if (live)
        {
            btn_ad_sign_con.selectedIndex = page;
        }
    }

    public void Btn_Sign()
    {
        var d = GameData.player_data;
        long now = GameTools.GetLocalTimeNow();
        long last = d.last_sign_time;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "now {0} , last {1} , same : {2}", now, last, GameTools.IsSameDay(last, now)));
        // The same test that SignRules.Sign makes, done first so that a refused tap leaves before
        // the sign-in is logged. It also refuses a clock that is behind the last sign-in.
        if (now < last || last != -1 && GameTools.IsSameDay(last, now))
        {
            return;
        }
        Debug.Log("当天签到");
        var (grant, save) = SignRules.Sign(d, now);
        if (grant is not { } g)
        {
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "第{0}天", g.Day + 1));
        // Paid before the save below, so the day flag and its reward are written together.
        GetSignRward(Row(d.sign_data[g.Day]), false);
        UpdateViewUI();
        if (save)
        {
            DataManager.Init().SaveData(d);
        }
    }

    public void Btn_AdSign()
    {
        // The reward is paid only in _AdSign, handed over as a callback; a false result means no
        // advert was shown and brings up the toast.
        if (!AdPlacement.ShowRewarded(AdBroker.video_ad, "暂无广告", _AdSign, touchable => view.touchable = touchable, countsReward: false))
        {
            MenuToast.NoAdvert();
        }
    }

    public void _AdSign()
    {
        var d = GameData.player_data;
        var grants = SignRules.AdSign(d, GameTools.GetLocalTimeNow(), today_index);
        if (grants.Count == 0)
        {
            return;
        }
        // One claim can hold two grants, the day's normal reward and its advert reward; both are
        // paid before the single save.
        foreach (var g in grants)
        {
            GetSignRward(Row(d.sign_data[g.Day]), g.Ad);
        }
        UpdateViewUI();
        DataManager.Init().SaveData(d);
    }

    private static SignDataCSV Row(SignObjectData day)
        => CSVManager.Init().GetData<SignDataCSV>(GameData.SignCSV).GetData(day.serial_no ?? "");

    /// <summary>Grants one reward of a day (coins at once, an item with the reward pop-up); the caller saves.</summary>
    public void GetSignRward(SignDataCSV csv, bool is_ad_reward)
    {
        var type = is_ad_reward ? csv.ad_reward_type : csv.reward_type;
        var serial = (is_ad_reward ? csv.ad_reward_serialno : csv.reward_serialno) ?? "";
        int count = is_ad_reward ? csv.ad_reward_count : csv.reward_count;
        var d = GameData.player_data;
        // Any type outside these five is paid as coins, using the row's count; the listed types
        // unlock one item and ignore the count.
        if (type is not (RewardType.POT or RewardType.FOOD or RewardType.CLOTH or RewardType.PLATE or RewardType.Cat))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "加钱 {0} {1}", type, count));
            d.AddCoin(count);
            return;
        }
        d.Unlock(type, serial);
        var icon = ItemTables.Row(type, serial).icon;
        // The item is already unlocked here, so a missing icon costs only the pop-up.
        if (string.IsNullOrEmpty(icon))
        {
            return;
        }
        var popup = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        popup.SetShowResult(icon, 1);
        // When one claim grants two items, the second may find the pop-up already open; it then
        // only replaces the shown result.
        if (!popup.IsOpen)
        {
            PaneManager.OpenUI(popup);
        }
    }
}
