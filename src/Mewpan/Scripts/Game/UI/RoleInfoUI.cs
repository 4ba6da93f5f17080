/*
 * Shows the stored player data on a sliding pop-up and writes back the name edited there. Init
 * wires the controls and gives the account SDK its confirmation dialog; OpenView refills the page
 * from GameData.player_data before sliding it in. A typed name passes through NameRules before it
 * is saved. The avatar picker reports back through callbacks, and the link buttons hand a provider
 * code to the GameGatekit component.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>The profile: avatar (tap to pick another), name, collection score and the Facebook and Google links.</summary>
public sealed class RoleInfoUI : BaseUI
{
    public const string BindFacebook = "6";
    public const string BindGoogle = "8";

    public GLoader icon = null!;
    public GTextInput label_name = null!;
    public GTextField label_score = null!;
    public GButton btn_close = null!;
    public GButton btn_bind_fb = null!;
    public GButton btn_unbind_fb = null!;
    public GButton btn_bind_google = null!;
    public GButton btn_unbind_google = null!;
    public Controller fb_con = null!;
    public Controller google_con = null!;
    public GTextField? name_tip;

    public override void Init()
    {
        // Fits the page to 0.9 of the screen width: 1080 wide with a 900 wide view gives 972 / 900
        // = 1.08. The height is multiplied by the same factor when centring, because view.height
        // is the unscaled size.
        float s = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(s, s);
        view.x = GRoot.inst.width + 1;
        view.y = (GRoot.inst.height - view.height * s) * 0.5f;
        icon = (GLoader)GetChild("loader_pic_head")!;
        label_name = (GTextInput)GetChild("text_name")!;
        label_score = (GTextField)GetChild("text_score")!;
        btn_close = (GButton)GetChild("btn_close")!;
        btn_bind_fb = (GButton)GetChild("btn_bindaccount")!;
        btn_unbind_fb = (GButton)GetChild("btn_unbindaccount")!;
        btn_bind_google = (GButton)GetChild("btn_bindaccount_1")!;
        btn_unbind_google = (GButton)GetChild("btn_unbindaccount_1")!;
        fb_con = view.GetController("c1")!;
        google_con = view.GetController("c2")!;
        name_tip = GetChild("text_name_tip") as GTextField;

        label_name.onFocusOut.Add(OnNameChange);
        label_name.onSubmit.Add(OnNameChange);
        btn_close.onClick.Add(Btn_CloseView);
        icon.onClick.Add(Btn_OnClickHead);
        btn_bind_fb.onClick.Add(Btn_BindFb);
        btn_unbind_fb.onClick.Add(Btn_UnBindFb);
        btn_bind_google.onClick.Add(Btn_BindGoogle);
        btn_unbind_google.onClick.Add(Btn_UnBindGoogle);
        view.onEscape.Add(Btn_CloseView);
        // Links and unlinks are asked for on this game's own dialog.
        AccountSdk.Confirmation = PaneManager.GetUI<BindConfirmUI>("Page", "page_bind_confirm");
    }

    public override void OpenView()
    {
        base.OpenView();
        var d = GameData.player_data;
        // Opening the avatar picker turns touch off on this page, so each opening turns it back
        // on.
        view.touchable = true;
        SetIcon();
        label_name.text = d.role_name ?? "";
        SetTip("");
        label_score.text = d.Score.ToString(CultureInfo.InvariantCulture);
        fb_con.selectedIndex = d.is_bind_fb ? 1 : 0;
        google_con.selectedIndex = d.is_bind_google ? 1 : 0;
        PlayXAnim(GRoot.inst.width + 1, CenterX, null, 5);
    }

    public void SetIcon()
    {
        var d = GameData.player_data;
        var url = ItemTables.Row(RewardType.Cat, d.role_icon_sno ?? "").icon;
        // An avatar of a cat no table has falls back to the first cat.
        if (string.IsNullOrEmpty(url))
        {
            url = ItemTables.Row(RewardType.Cat, PlayerData.DefaultCats[0]).icon ?? "";
        }
        icon.url = url;
    }

    /// <summary>The typed name replaces the stored one when it passes the name rules; otherwise the old name stays and the reason shows.</summary>
    public void OnNameChange()
    {
        var d = GameData.player_data;
        var typed = label_name.text;
        // Submit and focus loss both lead here. After either outcome below the box holds the
        // stored name, so a second event stops at this test and leaves the message standing.
        if (typed == d.role_name)
        {
            return;
        }
        var result = NameRules.Check(typed, CanShow);
        if (!result.Ok)
        {
            label_name.text = d.role_name ?? "";
            var tid = result.ErrorTid!;
            // The id serves as its own text when no string is found, and the length limit fills
            // {0} in a message that has it.
            SetTip(string.Format(CultureInfo.InvariantCulture, UIStrings.Get(tid, tid), NameRules.MaxLength));
            Debug.Log("名字无效: " + tid);
            return;
        }
        label_name.text = result.Name!;
        // The check returns a cleaned name, so the comparison is repeated: with "Tom" stored,
        // typing "Cat-Tom" comes back as "Tom", and nothing needs saving.
        if (result.Name == d.role_name)
        {
            SetTip("");
            return;
        }
        d.role_name = result.Name!;
        DataManager.Init().SaveData(d);
        SetTip(UIStrings.Get("name_saved", "Name saved!"));
    }

    // The names show in the UI font; with no font loaded (a bare test engine) every letter passes.
    private static Func<System.Text.Rune, bool>? CanShow
        => Engine.HasCurrent && Engine.Current.Rendering.Fonts.TryGet(UIFonts.Resolve(PaneManager.FontName), out var font)
            ? r => font.HasGlyph(r.Value)
            : null;

    private void SetTip(string text)
    {
        // The tip field is optional, unlike the controls Init casts directly; a page without it
        // drops the message.
        if (name_tip is not null)
        {
            name_tip.text = text;
        }
    }

    public void Btn_CloseView()
    {
        // Escape comes here as well as the close button; on a page no longer open, neither plays
        // the sound or starts a slide.
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        // The extra 500 leaves room for the scaled width: a 900 wide view at 1.08 stops at x =
        // -1400 with its right edge near -428.
        SlideOutAndClose(-500 - view.width, 5);
    }

    public void Btn_OnClickHead()
    {
        UISound.PlayBtnClickSfx();
        var picker = PaneManager.GetUI<SelectRoleIconUI>("Page", "page_information_pic");
        // Both callbacks are set before the picker opens, since they are what gives touch back to
        // this page; close_callback also redraws the avatar, which may have changed.
        picker.closing_callback = () => view.touchable = true;
        picker.close_callback = () =>
        {
            SetIcon();
            view.touchable = true;
        };
        PaneManager.OpenUI(picker);
        view.touchable = false;
    }

    public void Btn_BindFb() => Bind(BindFacebook);

    /// <summary>
    /// Sends the same code as linking, so the bridge receives the provider but not which button was
    /// pressed.
    /// </summary>
    public void Btn_UnBindFb() => Bind(BindFacebook);

    public void Btn_BindGoogle() => Bind(BindGoogle);

    public void Btn_UnBindGoogle() => Bind(BindGoogle);

    private static void Bind(string type)
    {
        UISound.PlayBtnClickSfx();
        var kit = GameObject.Find("Gatekit")?.GetComponent<GameGatekit>();
        // Covers both a missing scene object and one without the component; the press then ends in
        // a warning.
        if (kit == null)
        {
            Debug.LogWarning("RoleInfoUI: no account bridge");
            return;
        }
        kit.BindUser(type);
    }
}
