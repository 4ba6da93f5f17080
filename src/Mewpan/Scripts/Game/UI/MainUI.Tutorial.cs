namespace Mewpan;

// The menu's part of the guided tutorial: the pointing hand, the blocked buttons and the captions.
public sealed partial class MainUI
{
    /// <summary>The tutorial step shown on the menu for the player's progress (5, 13, 15 or 25); other values show nothing.</summary>
    public void ShowTutorial()
    {
        var data = GameData.player_data;
        data.tutorial_progress = ResumeStep(data.tutorial_progress);
        // A step whose screen is not in this build would block the menu for good: it waits.
        switch (data.tutorial_progress)
        {
            case 5 when !MenuScreens.Available("ItemFashionUI", "page_itemfashion"):
            case 15 when !MenuScreens.Available("CatInfoUI", "page_cat"):
                break;
            case 5:
                SetTouchable(false, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat);
                ShowHand(btn_fashion, -1);
                OpenCaption(3, btn_fashion);
                DataManager.Init().SaveData(data);
                break;
            case 13:
            case 25:
                SetTouchable(false, btn_level, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat, btn_fashion);
                // Start is wide with its label in the middle: the finger taps right of the label, so it stays readable.
                ShowHand(btn_start, 1, across: 0.84f);
                data.tutorial_progress = data.tutorial_progress == 13 ? 14 : 26;
                OpenCaption(9, btn_start);
                DataManager.Init().SaveData(data);
                break;
            case 15:
                SetTouchable(false, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_fashion);
                ShowHand(btn_cat, -1);
                OpenCaption(10, btn_cat);
                DataManager.Init().SaveData(data);
                break;
        }
    }

    /// <summary>
    /// The menu step to pick the lesson up at when the menu opens on a value that belongs to a
    /// screen's steps (the run ended while that screen was open): the lesson of that screen starts
    /// again from the menu, or, once its purchase and choice are made, the menu goes on to start.
    /// Every other value stays.
    /// </summary>
    public static int ResumeStep(int progress) => progress switch
    {
        4 or (>= 6 and <= 9) => 5,
        (>= 10 and <= 12) or 14 => 13,
        >= 16 and <= 21 => 15,
        (>= 22 and <= 24) or 26 => 25,
        _ => progress,
    };

    public void Btn_Fashion()
    {
        var data = GameData.player_data;
        if (data.tutorial_progress == 5 && MenuScreens.Available("ItemFashionUI", "page_itemfashion"))
        {
            SetTouchable(true, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat);
            HideHand();
            data.tutorial_progress = 6;
            DataManager.Init().SaveData(data);
            CloseCaption();
        }
        Open("ItemFashionUI", "page_itemfashion", ShowTutorial);
    }

    public void Btn_Cat()
    {
        var data = GameData.player_data;
        if (data.tutorial_progress == 15 && MenuScreens.Available("CatInfoUI", "page_cat"))
        {
            SetTouchable(true, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_fashion);
            HideHand();
            data.tutorial_progress = 16;
            DataManager.Init().SaveData(data);
        }
        Open("CatInfoUI", "page_cat", ShowTutorial);
    }

    private static void SetTouchable(bool on, params GObject[] buttons)
    {
        foreach (var b in buttons)
        {
            b.touchable = on;
        }
    }

    /// <summary>Shows the hand tapping <paramref name="target"/> at <paramref name="across"/> of its width (its middle by default), mid-height.</summary>
    private void ShowHand(GObject target, float x_scale, float across = 0.5f)
    {
        if (hand_com is null)
        {
            return;
        }
        hand_com.SetXY(target.x + target.width * across, target.y + target.height / 2f);
        hand_com.SetScale(x_scale, 1f);
        hand_com.visible = true;
        view.SetChildIndex(hand_com, view.numChildren - 1);
        hand_anim?.Play(-1, 0f, null);
    }

    private void HideHand()
    {
        if (hand_com is null)
        {
            return;
        }
        hand_anim?.Stop();
        hand_com.visible = false;
    }

    private void OpenCaption(int caption, GObject target) => tutorial_ui?.Show(caption, target);

    private void CloseCaption() => tutorial_ui?.Hide();
}
