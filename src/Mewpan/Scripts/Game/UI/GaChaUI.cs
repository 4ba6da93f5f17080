using Kiln.Skeletal;
using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// The gacha page: the free draw once a local day, the advert draw at any time, and the prize
/// list. A draw plays the gift-box puppet; when it ends the result page decides and grants.
/// </summary>
public sealed class GaChaUI : BaseUI
{
    public const string PuppetAddress = "UI/Puppet/GaChaPuppet.prefab";
    public const string PuppetAnimation = "animation";

    public GButton btn_close = null!;
    public GButton btn_useads = null!;
    public GButton btn_free = null!;
    public GButton btn_rewardinfo = null!;
    public GGraph puppet = null!;
    public GGraph puppetbg = null!;
    public SkeletonAnimation? sk;
    public Controller gacha_type_con = null!;

    private bool loading;

    public override void Init()
    {
        float s = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(s, s);
        view.x = GRoot.inst.width + 1;
        view.y = (GRoot.inst.height - s * view.height) * 0.5f;

        btn_close = (GButton)GetChild("btn_close")!;
        btn_useads = (GButton)GetChild("btn_ad")!;
        btn_free = (GButton)GetChild("btn_free")!;
        btn_rewardinfo = (GButton)GetChild("btn_list")!;
        puppet = (GGraph)GetChild("puppet")!;
        puppetbg = (GGraph)GetChild("puppetbg")!;
        gacha_type_con = view.GetController("c1")!;

        // The backdrop covers the whole root whatever the page's scale.
        float bw = GRoot.inst.width * 100f, bh = GRoot.inst.height * 100f;
        puppetbg.SetSize(bw, bh);
        puppetbg.SetXY((view.width - bw) * 0.5f, (view.height - bh) * 0.5f);
        puppetbg.visible = false;
        puppet.visible = false;

        btn_close.onClick.Add(Btn_CloseView);
        btn_useads.onClick.Add(Btn_UseAds);
        btn_free.onClick.Add(Btn_Free);
        btn_rewardinfo.onClick.Add(Btn_RewardInfo);
        view.onEscape.Add(Btn_CloseView);
    }

    public override void OpenView()
    {
        base.OpenView();
        UpdateUI();
        view.touchable = true;
        PlayXAnim(GRoot.inst.width + 1, CenterX, EnableUpdate, 5);
    }

    public override void Update()
    {
        base.Update();
        if (IsOpen && !is_animing)
        {
            UpdateUI();
        }
    }

    /// <summary>Page 1 ("free") while no draw has ended today on the local calendar, page 0 otherwise.</summary>
    public void UpdateUI()
    {
        gacha_type_con.selectedIndex = IsFreeToday(GameData.player_data.last_gacha_time, GameTools.GetLocalTimeNow()) ? 1 : 0;
    }

    /// <summary>True when no draw has ended on the local day of <paramref name="now"/>.</summary>
    public static bool IsFreeToday(long last_gacha_time, long now) => last_gacha_time == -1 || !GameTools.IsSameDay(last_gacha_time, now);

    public void Btn_CloseView()
    {
        if (!IsOpen || puppetbg.visible)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        DisableUpdate();
        SlideOutAndClose(-500 - view.width, 5);
    }

    public void Btn_UseAds()
    {
        UISound.PlayBtnClickSfx();
        if (!AdPlacement.ShowRewarded(AdBroker.gacha_ad, "无广告", () =>
        {
            CreatePuppet();
            DataManager.Init().SaveData(GameData.player_data);
        }, touchable => view.touchable = touchable))
        {
            MenuToast.NoAdvert();
        }
    }

    public void Btn_Free()
    {
        UISound.PlayBtnClickSfx();
        CreatePuppet();
    }

    public void Btn_RewardInfo()
    {
        UISound.PlayBtnClickSfx();
        PlayXAnim(view.x, -500 - view.width, null, 5);
        var info = PaneManager.GetUI<GaChaResultInfoUI>("Page", "page_gacha_list");
        info.close_callback = () =>
        {
            view.touchable = true;
            PlayXAnim(-1 - view.width, CenterX, EnableUpdate, 5);
        };
        PaneManager.OpenUI(info);
        view.touchable = false;
    }

    /// <summary>Starts a draw's animation, loading the puppet on the first draw of the run.</summary>
    public void CreatePuppet()
    {
        if (loading || puppetbg.visible)
        {
            return;
        }
        puppetbg.visible = true;
        puppet.visible = true;
        SetStill(false);
        if (sk != null)
        {
            sk.transform.localPosition = new Vector3(view.width * 0.5f, view.height * -0.5f, 0f);
            Play();
            return;
        }
        var package = AssetSystem.TryGetPackage("DefaultPackage");
        if (package is null)
        {
            PuppetFinish(null);
            return;
        }
        loading = true;
        var handle = package.LoadAssetAsync<ObjectDocument>(ResConfig.ResPath + PuppetAddress);
        handle.Completed += _ =>
        {
            loading = false;
            if (!handle.Succeeded || handle.GetAssetObject<ObjectDocument>() is not { } doc)
            {
                // Without its animation the draw still happens: straight to the result.
                Debug.LogError("GaChaUI: the draw animation could not be loaded: " + PuppetAddress);
                PuppetFinish(null);
                return;
            }
            var go = DocumentBuilder.Instantiate(doc);
            // Kept for the rest of the run and reused by every later draw.
            KilnObject.DontDestroyOnLoad(go);
            sk = go.GetComponentInChildren<SkeletonAnimation>();
            if (sk == null)
            {
                Debug.LogError("GaChaUI: " + PuppetAddress + " has no skeleton");
                PuppetFinish(null);
                return;
            }
            go.transform.localPosition = new Vector3(view.width * 0.5f, view.height * -0.5f, 0f);
            float scale = GRoot.inst.height * 0.072917f;
            go.transform.localScale = new Vector3(scale, scale, scale);
            puppet.SetContent(sk);
            Play();
        };
    }

    private void Play()
    {
        UISound.PlaySfx(GameSounds.Gacha);
        puppet.SetContent(sk);
        try
        {
            var entry = sk!.AnimationState.SetAnimation(0, PuppetAnimation, false);
            entry.TimeScale = 0.5f;
            entry.Complete += PuppetFinish;
            sk.Step(0f);
        }
        catch (Exception e) when (e is SkeletonException or ArgumentException)
        {
            Debug.LogError("GaChaUI: " + e.Message);
            PuppetFinish(null);
        }
    }

    /// <summary>The draw animation ended: the day's draw is used and the result page draws and grants.</summary>
    public void PuppetFinish(TrackEntry? trackEntry)
    {
        puppetbg.visible = false;
        if (sk == null)
        {
            puppet.visible = false;
            SetStill(true);
        }
        var result = PaneManager.GetUI<GaChaResultUI>("Page", "page_gacha_get");
        GameData.player_data.last_gacha_time = GameTools.GetLocalTimeNow();
        result.close_callback = () =>
        {
            // The box is put back together for the next draw.
            puppet.visible = false;
            SetStill(true);
        };
        PaneManager.OpenUI(result);
        UpdateUI();
    }

    // The page's own drawing of the closed gift stands in for the puppet between draws.
    private void SetStill(bool visible)
    {
        foreach (var name in new[] { "gift_box", "gift_lid", "gift_shadow" })
        {
            if (GetChild(name) is GObject o)
            {
                o.visible = visible;
            }
        }
    }
}
