/*
 * Leads a new player through choosing, buying and using a thing on the two fashion pages: Step18
 * to Step22 on the cat page, Step6 to Step12 on the item page. A typical step narrows what can be
 * touched, moves the hand, changes the guide's tip and saves the number of the step to come, so
 * Step18 saves 19. Touch limits carry over between steps, so a step sets only what changes for it.
 * Because a lesson can resume from saved progress, some steps first check whether the thing is
 * already owned or in use and jump ahead.
 */
namespace Mewpan;

/// <summary>The first-run tutorial's steps on the two fashion pages; each moves the progress on and saves.</summary>
public static class FashionTutorial
{
    /// <summary>
    /// Changes the live player record and writes all of it at once, so coins spent or things
    /// unlocked in that record are stored together with the progress.
    /// </summary>
    private static void Save(int progress)
    {
        var data = GameData.player_data;
        data.tutorial_progress = progress;
        DataManager.Init().SaveData(data);
    }

    /// <summary>
    /// Leaves one cell touchable; an index that matches no cell, such as -1, locks them all.
    /// </summary>
    private static void OnlyCell(List<ListItem> cells, int index)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].com.touchable = i == index;
        }
    }

    // Cat fashion page.
    public static void Step18(CatFashionUI ui)
    {
        // The lesson needs a second cell. Without one it returns before locking or saving
        // anything, so the progress stays where it was.
        if (ui.item_com.Count < 2)
        {
            return;
        }
        // Worn already (a lesson picked up again): a press on it would do nothing, so on to closing.
        if (ui.item_serial_no[1] == ui.Worn)
        {
            OnlyCell(ui.item_com, -1);
            ui.btn_wear.touchable = ui.btn_coinbuy.touchable = false;
            Step21(ui);
            return;
        }
        OnlyCell(ui.item_com, 1);
        // The following steps hand these buttons back one at a time: buying in Step19, wearing in
        // Step20, closing in Step21.
        ui.btn_close.touchable = ui.btn_wear.touchable = ui.btn_coinbuy.touchable = false;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.item_com[1].com);
        FashionLayout.OpenGuide(ui.tutorial_ui, 11, ui.item_com[1].com);
        Save(19);
    }

    public static void Step19(CatFashionUI ui)
    {
        // The choice is made, so its cell is locked. With a single cell, Math.Min(1, 0) picks
        // index 0 instead of running past the end.
        ui.item_com[Math.Min(1, ui.item_com.Count - 1)].com.touchable = false;
        // Bought on an earlier run: on to wearing it (or, worn already, to closing).
        if (ui.SelectedSerial is string serial && GameData.player_data.FindItem(RewardType.CLOTH, serial)?.unlock == true)
        {
            // Neither branch saves here because the step it jumps to does: Step21 stores 22 and
            // Step20 stores 21.
            if (serial == ui.Worn)
            {
                Step21(ui);
            }
            else
            {
                Step20(ui);
            }
            return;
        }
        ui.btn_coinbuy.touchable = true;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_wear);
        FashionLayout.OpenGuide(ui.tutorial_ui, 12, ui.btn_wear);
        Save(20);
    }

    public static void Step20(CatFashionUI ui)
    {
        ui.btn_wear.touchable = true;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_wear);
        FashionLayout.OpenGuide(ui.tutorial_ui, 13, ui.btn_wear);
        Save(21);
    }

    public static void Step21(CatFashionUI ui)
    {
        ui.btn_close.touchable = true;
        FashionLayout.CloseGuide(ui.tutorial_ui);
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_close);
        Save(22);
    }

    public static void Step22(CatFashionUI ui)
    {
        // Undoes the per-cell locks of OnlyCell, which otherwise stay on the cells after the
        // lesson.
        foreach (var c in ui.item_com)
        {
            c.com.touchable = true;
        }
        ui.btn_adsbuy.touchable = ui.btn_coinbuy.touchable = ui.btn_wear.touchable = true;
        ui.hand_com.visible = false;
        Save(23);
    }

    // Item page.
    public static void Step6(ItemFashionUI ui)
    {
        if (ui.list_com.Count < 2)
        {
            return;
        }
        // In use already (a lesson picked up again): a press on it would do nothing, so on to the tabs.
        if (ui.item_list_serial_no[1] == ui.InUse)
        {
            // Step9Wear only opens the tabs, so the cells and buttons have to be locked before
            // jumping to it.
            OnlyCell(ui.list_com, -1);
            ui.btn_close.touchable = ui.btn_wear.touchable = ui.btn_coinbuy.touchable = false;
            Step9Wear(ui);
            return;
        }
        OnlyCell(ui.list_com, 1);
        ui.btn_close.touchable = ui.btn_wear.touchable = ui.btn_coinbuy.touchable = ui.menu_list.touchable = false;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.list_com[1].com);
        FashionLayout.OpenGuide(ui.tutorial_ui, 4, ui.list_com[1].com);
        Save(7);
    }

    public static void Step7(ItemFashionUI ui)
    {
        ui.list_com[Math.Min(1, ui.list_com.Count - 1)].com.touchable = false;
        // Bought on an earlier run: on to using it (or, in use already, to the tabs).
        if (ui.SelectedSerial is string serial && GameData.player_data.FindItem(ui.Kind, serial)?.unlock == true)
        {
            if (serial == ui.InUse)
            {
                Step9Wear(ui);
            }
            else
            {
                Step9Reward(ui);
                // Step9Reward does not save, so the progress is stored here; Step9Wear in the
                // other branch stores 10 itself.
                Save(9);
            }
            return;
        }
        ui.btn_coinbuy.touchable = true;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_wear);
        FashionLayout.OpenGuide(ui.tutorial_ui, 5, ui.btn_wear);
        Save(8);
    }

    /// <summary>
    /// Only hides the hand; Step9Reward brings it back, since PointAt makes it visible again.
    /// </summary>
    public static void Step8(ItemFashionUI ui)
    {
        ui.btn_wear.touchable = true;
        ui.hand_com.visible = false;
        Save(9);
    }

    /// <summary>
    /// Leaves the progress alone, so a caller that arrives from an earlier step must save 9 itself,
    /// as Step7 does.
    /// </summary>
    public static void Step9Reward(ItemFashionUI ui)
    {
        ui.btn_wear.touchable = true;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_wear);
        FashionLayout.OpenGuide(ui.tutorial_ui, 6, ui.btn_wear);
    }

    public static void Step9Wear(ItemFashionUI ui)
    {
        // Step6 switched the whole tab list off; it must be on again before a single tab can take
        // a press.
        ui.menu_list.touchable = true;
        for (int i = 0; i < ui.menu_btn.Count; i++)
        {
            ui.menu_btn[i].Com.touchable = i == 1;
        }
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.menu_btn[1].Com);
        FashionLayout.OpenGuide(ui.tutorial_ui, 7, ui.menu_btn[1].Com);
        Save(10);
    }

    public static void Step10(ItemFashionUI ui)
    {
        for (int i = 0; i < ui.menu_btn.Count; i++)
        {
            ui.menu_btn[i].Com.touchable = i == 2;
        }
        // Locks the list itself rather than its cells, so the cells' own flags do not matter while
        // it is off.
        ui.item_list.touchable = false;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.menu_btn[2].Com);
        FashionLayout.OpenGuide(ui.tutorial_ui, 8, ui.menu_btn[2].Com);
        Save(11);
    }

    public static void Step11(ItemFashionUI ui)
    {
        ui.btn_close.touchable = true;
        // The tabs get their own flags back here, but the list holding them stays off until Step12
        // turns it on.
        foreach (var m in ui.menu_btn)
        {
            m.Com.touchable = true;
        }
        ui.menu_list.touchable = false;
        ui.item_list.touchable = false;
        FashionLayout.PointAt(ui.view, ui.hand_com, ui.hand_anim, ui.btn_close);
        FashionLayout.CloseGuide(ui.tutorial_ui);
        Save(12);
    }

    public static void Step12(ItemFashionUI ui)
    {
        foreach (var c in ui.list_com)
        {
            c.com.touchable = true;
        }
        ui.btn_adsbuy.touchable = ui.btn_coinbuy.touchable = ui.btn_wear.touchable = ui.menu_list.touchable = true;
        ui.hand_com.visible = false;
        Save(13);
    }
}
