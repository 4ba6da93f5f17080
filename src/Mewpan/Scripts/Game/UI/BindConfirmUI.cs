using System.Globalization;

namespace Mewpan;

/// <summary>
/// The dialog that asks before an account is linked to or unlinked from an outside service.
/// The account service asks through it; "btn_yes" goes ahead, "btn_no", Escape or a newer
/// question answer no.
/// </summary>
public sealed class BindConfirmUI : BaseUI, IBindConfirmation
{
    public GTextField text_title = null!;
    public GTextField text_msg = null!;
    public GButton btn_yes = null!;
    public GButton btn_no = null!;
    public Controller mode_con = null!;

    private Action<bool>? pending;

    /// <summary>The service the open question is about, or null.</summary>
    public string? service { get; private set; }

    public override void Init()
    {
        PopUpLayout.Apply(this);
        text_title = (GTextField)GetChild("text_title")!;
        text_msg = (GTextField)GetChild("text_msg")!;
        btn_yes = (GButton)GetChild("btn_yes")!;
        btn_no = (GButton)GetChild("btn_no")!;
        mode_con = view.GetController("c1")!;
        btn_yes.onClick.Add(Btn_Yes);
        btn_no.onClick.Add(Btn_No);
        view.onEscape.Add(Btn_No);
    }

    public void Ask(string service, bool unbind, Action<bool> answer)
    {
        Answer(false);
        this.service = service;
        pending = answer;
        mode_con.selectedIndex = unbind ? 1 : 0;
        text_title.text = string.Format(CultureInfo.InvariantCulture, UIStrings.Get(unbind ? "bind_title_unbind" : "bind_title_bind", unbind ? "Unlink {0}?" : "Link {0}?"), service);
        text_msg.text = string.Format(CultureInfo.InvariantCulture, UIStrings.Get(unbind ? "bind_msg_unbind" : "bind_msg_bind", "{0}"), service);
        if (!IsOpen)
        {
            PaneManager.OpenUI(this);
        }
    }

    public void Btn_Yes()
    {
        UISound.PlayBtnClickSfx();
        Answer(true);
    }

    public void Btn_No()
    {
        UISound.PlayBtnClickSfx();
        Answer(false);
    }

    private void Answer(bool yes)
    {
        var answer = pending;
        pending = null;
        service = null;
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
        answer?.Invoke(yes);
    }
}
