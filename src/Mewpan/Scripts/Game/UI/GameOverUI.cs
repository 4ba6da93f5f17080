using System.Globalization;

namespace Mewpan;

/// <summary>
/// The result page of a level: the win view pays the level and offers next level, double coins
/// (rewarded advert) and replay; the lose view offers revive (rewarded advert) and replay; both
/// go home. Choices go back to the level runtime through the static events.
/// </summary>
public sealed class GameOverUI : BaseUI
{
    public const string FailSfx = "Vol/fail.mp3";
    public const string SuccessSfx = "Vol/success.mp3";

    public static event Action? NextLvListener;
    public static event Action? ReplayListener;
    public static event Action? ReviveListener;

    /// <summary>Raised by the return button; the level runtime goes home on it as on the pause page's home event.</summary>
    public static event Action? BackHomeListener;

    public Controller result_con = null!;
    public GButton next_lv = null!;
    public GButton ads_double_coin = null!;
    public GButton replay = null!;
    public GButton revive = null!;
    public GButton backhome = null!;
    public GTextField label_coin = null!;
    /// <summary>How far the tutorial's hand leans left while it points at the return button, in degrees.</summary>
    public const float HandTilt = -35f;

    public GComponent? hand_com;
    public Transition? hand_anim;
    public int get_coin;

    // One doubling per result, one revive per advert, although an advert may answer twice.
    private bool doubled;
    private bool revived;

    public override void Init()
    {
        base.Init();
        float scale = GRoot.inst.height / view.height;
        view.SetScale(scale, scale);
        view.SetXY(CenterX, GRoot.inst.height * 0.5f - view.height * scale * 0.5f);
        result_con = view.GetController("c1")!;
        next_lv = (GButton)GetChild("btn_next")!;
        ads_double_coin = (GButton)GetChild("btn_double")!;
        replay = (GButton)GetChild("btn_replay")!;
        revive = (GButton)GetChild("btn_revive")!;
        backhome = (GButton)GetChild("btn_return")!;
        label_coin = (GTextField)GetChild("text_coin")!;
        next_lv.onClick.Add(Btn_NextLv);
        ads_double_coin.onClick.Add(Btn_AdsDoubleCoin);
        replay.onClick.Add(Btn_Replay);
        revive.onClick.Add(Btn_Revive);
        backhome.onClick.Add(Btn_BackHome);
        (hand_com, hand_anim) = TutorialHand.Add(view);
    }

    public override void OpenView()
    {
        base.OpenView();
        doubled = false;
        revived = false;
        ShowTutorial();
    }

    public override void CloseView()
    {
        next_lv.touchable = true;
        ads_double_coin.touchable = true;
        ads_double_coin.grayed = false;
        view.touchable = true;
        if (hand_com is not null)
        {
            hand_anim?.Stop();
            hand_com.visible = false;
        }
        base.CloseView();
    }

    /// <summary>Right after the level tutorial, points at the return button and blocks next level and doubling.</summary>
    public void ShowTutorial()
    {
        var data = GameData.player_data;
        if (data is null || data.tutorial_progress != 4)
        {
            return;
        }
        if (hand_com is not null)
        {
            // From the lower right onto the icon's rim, so the hand leaves the label under the icon readable.
            TutorialHand.PointAt(hand_com, new Vector2(backhome.x + backhome.width * 0.82f, backhome.y + backhome.height * 0.57f), HandTilt);
            hand_com.visible = true;
            hand_anim?.Play(-1, 0f, null);
        }
        next_lv.touchable = false;
        ads_double_coin.touchable = false;
        data.tutorial_progress = 5;
    }

    /// <summary>Shows the win or the lose view; a win is paid and saved.</summary>
    public void SetResult(bool win)
    {
        result_con.selectedIndex = win ? 0 : 1;
        if (!win)
        {
            UISound.PlaySfx(FailSfx);
            return;
        }
        UISound.PlaySfx(SuccessSfx);
        if (GameData.Cur_Lv == 1)
        {
            GameEventManager.Game_Event?.FirstFinishLv();
        }
        var data = GameData.player_data;
        var (paid, reward) = LevelSettlement.SettleCurrent(data);
        get_coin = reward;
        label_coin.text = paid.ToString(CultureInfo.InvariantCulture);
        DataManager.Init().SaveData(data);
    }

    public void Btn_NextLv()
    {
        UISound.PlayBtnClickSfx();
        var ad = AdBroker.interstitial_ad;
        if (ad is not null && ad.Interstitial_Ready())
        {
            ad.ShowInterstitial(GoNext);
            return;
        }
        GoNext();
    }

    private void GoNext()
    {
        if (!IsOpen)
        {
            return;
        }
        PaneManager.CloseUI(this);
        NextLvListener?.Invoke();
    }

    public void Btn_AdsDoubleCoin()
    {
        UISound.PlayBtnClickSfx();
        if (doubled)
        {
            return;
        }
        if (!AdPlacement.ShowRewarded(AdBroker.video_ad, "无广告", DoubleCoin, SetTouchable))
        {
            MenuToast.NoAdvert();
        }
    }

    private void DoubleCoin()
    {
        if (doubled || !IsOpen)
        {
            return;
        }
        doubled = true;
        var data = GameData.player_data;
        label_coin.text = LevelSettlement.AddCoins(get_coin, get_coin).ToString(CultureInfo.InvariantCulture);
        data.catcoin = LevelSettlement.AddCoins(data.catcoin, get_coin);
        DataManager.Init().SaveData(data);
        ads_double_coin.grayed = true;
        ads_double_coin.touchable = false;
    }

    public void Btn_Replay()
    {
        UISound.PlayBtnClickSfx();
        ReplayListener?.Invoke();
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }

    public void Btn_Revive()
    {
        UISound.PlayBtnClickSfx();
        if (!AdPlacement.ShowRewarded(AdBroker.video_ad, "无广告", Revive, SetTouchable))
        {
            MenuToast.NoAdvert();
        }
    }

    private void Revive()
    {
        if (revived || !IsOpen)
        {
            return;
        }
        revived = true;
        ReviveListener?.Invoke();
        PaneManager.CloseUI(this);
        DataManager.Init().SaveData(GameData.player_data);
    }

    public void Btn_BackHome()
    {
        UISound.PlayBtnClickSfx();
        BackHomeListener?.Invoke();
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }

    private void SetTouchable(bool on) => view.touchable = on;

    /// <summary>Forgets every listener (a fresh run in tests).</summary>
    internal static void ResetForTests()
    {
        NextLvListener = null;
        ReplayListener = null;
        ReviveListener = null;
        BackHomeListener = null;
    }
}
