/*
 * Shows one reward as an icon and a count until the player confirms it. Callers open the page and
 * fill it through SetShowResult; OpenView adds the tutorial's hand when the saved progress asks
 * for it, and Btn_OK stops the hand and closes the page.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>The reward pop-up other screens reuse: shows a given icon and count; in two fashion tutorial steps a hand points at OK.</summary>
public sealed class GetResultUI : BaseUI
{
    public GLoader loader = null!;
    public GButton btn_sure = null!;
    public GTextField gacha_result = null!;
    public GComponent hand_com = null!;
    public Transition? hand_anim;

    public override void Init()
    {
        PopUpLayout.Apply(this);
        loader = (GLoader)GetChild("part_goods/loader_icon_goods")!;
        btn_sure = (GButton)GetChild("btn_sure")!;
        gacha_result = (GTextField)GetChild("text_gacha")!;
        btn_sure.onClick.Add(Btn_OK);
        // Escape shares the OK handler, so both ways out also put the hand away.
        view.onEscape.Add(Btn_OK);
        (hand_com, hand_anim) = FashionLayout.Hand(view);
    }

    public override void OpenView()
    {
        base.OpenView();
        ShowTutorial();
    }

    /// <summary>Shows <paramref name="icon"/> (a UI address) with "x<paramref name="count"/>".</summary>
    public void SetShowResult(string icon, int count)
    {
        loader.url = icon;
        gacha_result.text = string.Format(CultureInfo.InvariantCulture, "x{0}", count);
    }

    public void Btn_OK()
    {
        // A second press after closing is ignored, without a sound or another close.
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        hand_anim?.Stop();
        hand_com.visible = false;
        PaneManager.CloseUI(this);
    }

    public void ShowTutorial()
    {
        var data = GameData.player_data;
        // Only progress 9 and 20 show the hand; otherwise it stays as it was.
        if (data.tutorial_progress != 9 && data.tutorial_progress != 20)
        {
            return;
        }
        hand_com.visible = true;
        hand_com.SetXY(btn_sure.x + btn_sure.width * 0.5f, btn_sure.y + btn_sure.height * 0.5f);
        // Moved to the last child index so that the hand is drawn above the button it points at.
        view.SetChildIndex(hand_com, view.numChildren - 1);
        hand_anim?.Play(-1, 0f, null);
        DataManager.Init().SaveData(data);
    }
}
