namespace Mewpan;

// The menu's part of the guided tutorial: the pointing hand, the blocked buttons and the captions.
public sealed partial class MainUI
{
    /// <summary>The tutorial step shown on the menu for the player's progress (5, 13, 15 or 25); other values show nothing.</summary>
    public void ShowTutorial()
    {
        var data = GameData.player_data;
        // A step whose screen is not in this build would block the menu for good: it waits.
        switch (data.tutorial_progress)
        {
            case 5 when !MenuScreens.Available("ItemFashionUI", "page_itemfashion"):
            case 15 when !MenuScreens.Available("CatInfoUI", "page_cat"):
                break;
            case 5:
                SetTouchable(false, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat);
                ShowHand(btn_fashion, -1);
                OpenCaption(3);
                DataManager.Init().SaveData(data);
                break;
            case 13:
            case 25:
                SetTouchable(false, btn_level, btn_rank, btn_sign, btn_gacha, btn_info, btn_cat, btn_fashion);
                ShowHand(btn_start, 1);
                data.tutorial_progress = data.tutorial_progress == 13 ? 14 : 26;
                OpenCaption(9);
                DataManager.Init().SaveData(data);
                break;
            case 15:
                SetTouchable(false, btn_level, btn_start, btn_rank, btn_sign, btn_gacha, btn_info, btn_fashion);
                ShowHand(btn_cat, -1);
                OpenCaption(10);
                DataManager.Init().SaveData(data);
                break;
        }
    }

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

    private void ShowHand(GObject target, float x_scale)
    {
        if (hand_com is null)
        {
            return;
        }
        hand_com.SetXY(target.x + target.width / 2f, target.y + target.height / 2f);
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

    private void OpenCaption(int caption)
    {
        if (tutorial_ui is null)
        {
            return;
        }
        if (!tutorial_ui.IsOpen)
        {
            PaneManager.OpenUI(tutorial_ui);
        }
        tutorial_ui.view.GetController("c1")?.SetSelectedIndex(caption);
    }

    private void CloseCaption()
    {
        if (tutorial_ui is { IsOpen: true })
        {
            PaneManager.CloseUI(tutorial_ui);
        }
    }
}
