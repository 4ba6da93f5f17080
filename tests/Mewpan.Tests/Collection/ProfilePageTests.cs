/*
 * Drives the profile page, its avatar picker and the account-link dialog by calling their button
 * handlers, then compares labels, controllers and the player record. Each test has its own
 * CollectionWorld: w.Data is the record in memory and ReadSave gives the stored one, so a test can
 * tell a changed value from a saved one. A page is opened through PaneManager before its handlers
 * are called, and w.Until or w.Frames runs the game on where a result takes time to arrive.
 */
namespace Mewpan.Tests.Collection;

public sealed class ProfilePageTests : IDisposable
{
    private readonly CollectionWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_bad_name_keeps_the_old_one_with_its_reason_and_a_good_one_is_trimmed_and_saved()
    {
        var info = CollectionWorld.Page<RoleInfoUI>("page_information");
        PaneManager.OpenUI(info);
        string before = w.Data.role_name;
        Assert.Equal(before, info.label_name.text);

        // A right-to-left mark is not white space to string.Trim, so this name looks blank yet
        // would survive a plain trim; it still has to count as no name.
        info.label_name.text = "\u200F  ";
        info.OnNameChange();
        Assert.Equal(before, w.Data.role_name);
        Assert.Equal(before, info.label_name.text);
        Assert.Equal("Please type a name", info.name_tip!.text);

        info.label_name.text = "Mochi 😺";
        info.OnNameChange();
        Assert.Equal("Use letters, numbers and spaces only", info.name_tip.text);

        // Letters the UI font lacks would show as "?" on the profile and the rank board.
        w.World.Engine.Rendering.LoadFonts(Kiln.Rendering.FontCatalog.DefaultFolder);
        // These are real letters, so the rule that stopped the emoji lets them pass and the
        // refusal can come only from the loaded font.
        info.label_name.text = "Жора";
        info.OnNameChange();
        Assert.Equal(before, w.Data.role_name);
        Assert.Equal("The game can't show some of these letters", info.name_tip.text);

        // Outer spaces go and the inner run of three shrinks to one, in the label, the record and
        // the save alike.
        info.label_name.text = "  Mochi   Chef ";
        info.OnNameChange();
        Assert.Equal("Mochi Chef", w.Data.role_name);
        Assert.Equal("Mochi Chef", info.label_name.text);
        Assert.Equal("Mochi Chef", w.World.ReadSave().role_name);
    }

    [Fact]
    public void The_picker_refuses_a_cat_not_owned_keeps_the_avatar_without_a_choice_and_shows_a_new_one()
    {
        var info = CollectionWorld.Page<RoleInfoUI>("page_information");
        PaneManager.OpenUI(info);
        Assert.Equal("ui://UI/icon_cat_2001", info.icon.url);
        info.Btn_OnClickHead();
        // The profile takes no touches while the picker is open; the end of this test checks that
        // they come back.
        Assert.False(info.view.touchable);
        var pic = CollectionWorld.Page<SelectRoleIconUI>("page_information_pic");
        Assert.True(pic.IsOpen);
        Assert.Equal(w.Data.cat_data.Select(c => c.serial_no), pic.cat_list_serial_no);
        // A cell's select_con is 2 for the current avatar, 1 for a cat not owned and 0 for an
        // owned cat that is not chosen.
        Assert.Equal(2, pic.list_com[0].select_con!.selectedIndex);
        Assert.Equal(1, pic.list_com[5].select_con!.selectedIndex);

        pic.Btn_ListCom(5);
        Assert.Equal(0, pic.ok_con.selectedIndex);
        Assert.False(pic.btn_sure.touchable);
        // Calling the handler directly gets past the untouchable button, so the handler itself
        // must keep 2001 and close the picker.
        pic.Btn_Sure();
        Assert.Equal("2001", w.Data.role_icon_sno);
        w.Until(() => !pic.IsOpen, "the picker sliding out");
        Assert.Equal("ui://UI/icon_cat_2001", info.icon.url);

        PaneManager.OpenUI(pic);
        Assert.Equal(2, pic.list_com[0].select_con!.selectedIndex);
        // Index 2 is the third cat, 2003. Choosing it must also take the mark off index 0, so that
        // one cell at most reads 2.
        pic.Btn_ListCom(2);
        Assert.Equal(1, pic.ok_con.selectedIndex);
        Assert.Equal(2, pic.list_com[2].select_con!.selectedIndex);
        Assert.Equal(0, pic.list_com[0].select_con!.selectedIndex);
        pic.Btn_Sure();
        Assert.Equal("2003", w.World.ReadSave().role_icon_sno);
        w.Until(() => !pic.IsOpen, "the picker sliding out");
        Assert.Equal("ui://UI/icon_cat_2003", info.icon.url);
        Assert.True(info.view.touchable);
    }

    [Fact]
    public void Linking_asks_on_the_dialog_and_the_answer_reaches_the_record_and_the_next_opening()
    {
        var info = CollectionWorld.Page<RoleInfoUI>("page_information");
        PaneManager.OpenUI(info);
        var dialog = CollectionWorld.Page<BindConfirmUI>("page_bind_confirm");
        // The account SDK asks its questions through this same page object, which is why the link
        // buttons below make it open.
        Assert.Same(dialog, PlatformSdk.Account.AccountSdk.Confirmation);

        info.Btn_BindFb();
        Assert.True(dialog.IsOpen);
        Assert.Equal("Link Facebook?", dialog.text_title.text);
        Assert.Equal(0, dialog.mode_con.selectedIndex);
        dialog.Btn_Yes();
        Assert.False(dialog.IsOpen);
        // The answer travels back over later frames, so reading the record straight after Btn_Yes
        // would be too early.
        w.Frames(3);
        Assert.True(w.Data.is_bind_fb);
        Assert.Contains(w.World.Logs, l => l.StartsWith("onBindSuccess ", StringComparison.Ordinal));

        PaneManager.CloseUI(info);
        PaneManager.OpenUI(info);
        Assert.Equal(1, info.fb_con.selectedIndex);
        Assert.Equal(0, info.google_con.selectedIndex);

        // Unlinking sends the same request; saying no leaves the link and answers "failed".
        info.Btn_UnBindFb();
        Assert.Equal("Unlink Facebook?", dialog.text_title.text);
        Assert.Equal(1, dialog.mode_con.selectedIndex);
        dialog.Btn_No();
        w.Frames(3);
        Assert.True(w.Data.is_bind_fb);
        Assert.Contains(w.World.Logs, l => l.StartsWith("onBindFailed ", StringComparison.Ordinal));

        info.Btn_BindGoogle();
        Assert.Equal("Link Google?", dialog.text_title.text);
        // A second question while one is open answers the first with no.
        info.Btn_UnBindFb();
        Assert.Equal("Unlink Facebook?", dialog.text_title.text);
        // This yes belongs to the Facebook question alone: that link goes, and Google, already
        // answered with no, stays unlinked.
        dialog.Btn_Yes();
        w.Frames(3);
        Assert.False(w.Data.is_bind_fb);
        Assert.False(w.Data.is_bind_google);
    }
}
