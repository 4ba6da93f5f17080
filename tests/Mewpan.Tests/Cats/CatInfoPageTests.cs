/*
 * Drives the cat page through its button handlers and checks its texts, controllers, saved trio
 * and 3D model. One booted CatWorld serves the whole class, and the constructor resets the player
 * record before each test case. Pages are not reset, so a test goes through OpenCatPage, which
 * closes and reopens the page, and through Select, which works whatever cell was left selected.
 * Models load over several frames, so tests wait on a condition before looking at them.
 */
using Kiln.UI;

namespace Mewpan.Tests.Cats;

public sealed class CatInfoPageTests : IClassFixture<CatWorld>
{
    private readonly CatWorld _w;

    public CatInfoPageTests(CatWorld world)
    {
        _w = world;
        _w.Fresh();
    }

    private static int IndexOf(CatInfoUI ui, string serial) => ui.cat_list_serial_no.IndexOf(serial);

    private static void Select(CatInfoUI ui, string serial)
    {
        // Selecting the selected cell does nothing, so step off it first.
        int at = IndexOf(ui, serial);
        if (ui.cur_select_index == at)
        {
            ui.Btn_ListCom(at == 0 ? 1 : 0);
        }
        ui.Btn_ListCom(at);
    }

    /// <summary>
    /// Growth is shown as a share of the cat's own total: 60 reads 50.00% for 2004, which fits a
    /// total of 120, while 45 reads 45.00% for 2001. Liking must reach 100 before voice and motion
    /// switch on; 99 leaves them at 0. Those two are checked for owned cats only.
    /// </summary>
    [Theory]
    // serial, growth, liking, owned → growth text, liking text, voice and motion, feeding panel, lock page, unlock text
    [InlineData("2001", 45, 100, true, "45.00%", "100.00%", 1, 1, 0, "")]
    [InlineData("2002", 0, 99, true, "0.00%", "99.00%", 0, 1, 0, "")]
    [InlineData("2004", 60, 0, false, "50.00%", "0.00%", 0, 0, 3, "3")]
    [InlineData("2005", 0, 0, false, "0.00%", "0.00%", 0, 0, 2, "")]
    [InlineData("2007", 0, 0, false, "0.00%", "0.00%", 0, 0, 4, "")]
    [InlineData("2008", 0, 0, false, "0.00%", "0.00%", 0, 0, 1, "")]
    [InlineData("2009", 0, 0, false, "0.00%", "0.00%", 0, 0, 1, "")]
    public void The_detail_panel_reads_growth_liking_and_how_a_locked_cat_is_won(
        string serial, int growth, int liking, bool owned, string growText, string likeText, int voice, int feedPanel, int lockPage, string unlockText)
    {
        var cat = _w.Data.FindCat(serial)!;
        cat.group_value = growth;
        cat.close_value = liking;
        cat.unlock = owned;
        var ui = _w.OpenCatPage();
        Select(ui, serial);
        Assert.Equal((growText, likeText), (ui.group_value.text, ui.close_value.text));
        if (owned)
        {
            Assert.Equal((voice, voice), (ui.vol_con.selectedIndex, ui.motion_con.selectedIndex));
        }
        Assert.Equal(feedPanel, ui.feed_con.selectedIndex);
        // The selected cell shows state 2 whether the cat is owned or locked.
        Assert.Equal(2, ui.list_com[IndexOf(ui, serial)].select_con!.selectedIndex);
        if (!owned)
        {
            Assert.Equal(lockPage, ui.lock_con.selectedIndex);
            // Only lock page 3 carries a level text; for the other pages this compares two empty
            // strings.
            Assert.Equal(unlockText, lockPage == 3 ? ui.lv_lock_info.text : "");
        }
        else
        {
            Assert.Equal(0, ui.lock_con.selectedIndex);
        }
    }

    [Fact]
    public void A_won_level_feeds_the_cat_up_to_its_caps_and_the_page_shows_the_new_liking()
    {
        var cat = _w.Data.FindCat("2001")!;
        cat.close_value = 95;
        cat.group_value = 98;
        // 5001 is one of its favourites: growth by the food's nutrition, liking by 3, both capped.
        _w.Data.FeedCat("2001", "5001");
        // Liking goes 95 + 3 = 98, while growth stops at 100. The second meal would make liking
        // 101, so it stops at 100 as well.
        Assert.Equal((100, 98), (cat.group_value, cat.close_value));
        _w.Data.FeedCat("2001", "5001");
        Assert.Equal((100, 100), (cat.group_value, cat.close_value));
        // 5002 is not: growth only.
        var other = _w.Data.FindCat("2003")!;
        _w.Data.FeedCat("2003", "5002");
        // Growth starts at 0 after the reset, so the 6 is what one portion of 5002 gives.
        Assert.Equal((6, 0), (other.group_value, other.close_value));

        var ui = _w.OpenCatPage();
        Select(ui, "2001");
        Assert.Equal("100.00%", ui.close_value.text);
        Assert.Equal(1, ui.vol_con.selectedIndex);
        Select(ui, "2003");
        Assert.Equal(("6.00%", "0.00%"), (ui.group_value.text, ui.close_value.text));
    }

    [Fact]
    public void The_kitchen_trio_toggle_greys_close_until_three_cats_are_chosen_and_saves_each_change()
    {
        // A fourth owned cat is needed to try adding to a trio that is already full.
        _w.Data.FindCat("2005")!.unlock = true;
        var ui = _w.OpenCatPage();
        Select(ui, "2005");
        ui.Btn_CatFeed();
        // No free slot: nothing changes, but the record is still saved.
        Assert.Equal(PlayerData.DefaultCats, _w.Saved().select_cat);
        Assert.Equal(0, ui.btn_cat_feed_con!.selectedIndex);

        Select(ui, "2001");
        Assert.Equal(1, ui.btn_cat_feed_con.selectedIndex);
        ui.Btn_CatFeed();
        // Taking a cat out empties its slot and does not move the others up, so positions in the
        // saved list stay put.
        Assert.Equal(new[] { "", "2002", "2003" }, _w.Saved().select_cat);
        Assert.True(ui.btn_close.grayed);
        Assert.False(ui.btn_close.touchable);
        Assert.Equal((0, 0), (ui.btn_cat_feed_con.selectedIndex, ui.list_com[IndexOf(ui, "2001")].feed_con!.selectedIndex));

        Select(ui, "2002");
        ui.Btn_CatFeed();
        Select(ui, "2005");
        ui.Btn_CatFeed();
        // With 2002 out as well, slots 0 and 1 are both empty and 2005 takes the first. 2001 later
        // gets slot 1, so it comes back in a different place.
        Assert.Equal(new[] { "2005", "", "2003" }, _w.Saved().select_cat);
        Assert.True(ui.btn_close.grayed);

        Select(ui, "2001");
        ui.Btn_CatFeed();
        Assert.Equal(new[] { "2005", "2001", "2003" }, _w.Saved().select_cat);
        Assert.False(ui.btn_close.grayed);
        Assert.True(ui.btn_close.touchable);
        Assert.Equal(1, ui.list_com[IndexOf(ui, "2005")].feed_con!.selectedIndex);
    }

    [Fact]
    public void A_cat_won_and_a_trio_changed_while_the_page_was_closed_show_on_the_next_open()
    {
        var ui = _w.OpenCatPage();
        PaneManager.CloseUI(ui);
        // Changed straight in the record while the page is closed, so the cells can only be right
        // if opening reads the record again.
        _w.Data.FindCat("2004")!.unlock = true;
        _w.Data.select_cat = new List<string> { "2004", "2002", "2003" };
        ui = _w.OpenCatPage();
        var won = ui.list_com[IndexOf(ui, "2004")];
        Assert.Equal((0, 1), (won.select_con!.selectedIndex, won.feed_con!.selectedIndex));
        Assert.Equal(0, ui.list_com[IndexOf(ui, "2001")].feed_con!.selectedIndex);
    }

    [Fact]
    public void Clicking_the_selected_cell_again_keeps_the_model()
    {
        var ui = _w.OpenCatPage();
        var model = ui.cat_model;
        ui.Btn_ListCom(ui.cur_select_index);
        _w.Boot.Frames(2);
        Assert.Same(model, ui.cat_model);
        ui.Btn_ListCom(1);
        // The model may be null while the next one loads, so the wait asks for one that is both
        // present and different.
        _w.Boot.Until(() => ui.cat_model is not null && !ReferenceEquals(ui.cat_model, model), "the second cat");
        // The variable still holds a reference; the engine object converts to false once it is
        // destroyed.
        Assert.False(model!, "the first cat's model is destroyed");
    }

    [Fact]
    public void The_page_picture_shows_the_cat_in_what_it_wears_and_a_jump_on_the_motion_button()
    {
        // Set before the page opens, so the first model to load is already dressed.
        _w.Data.FindCat("2001")!.wear_cloth_serial_no = "3002";
        var ui = _w.OpenCatPage();
        Assert.Equal(ModelStage.Layer, ui.cat_model!.layer);
        Assert.Same(ui.wrapper.view, ui.pane_node.view3D);
        Assert.Same(ui.wrapper.camera.targetTexture, ui.pane_node.view3D!.texture.renderTexture);
        var dressed = _w.Drawn(ui.wrapper);
        var cloth = ui.cat3D!.clothe_renderer;
        Assert.NotNull(cloth);
        Assert.Equal("3002", ui.cat3D.cur_clothe);
        // The clothing must be on the stage's layer like the cat itself, and the item counts below
        // confirm that the stage camera draws it.
        Assert.Equal(ModelStage.Layer, cloth!.gameObject.layer);

        // Taken off on the fashion page's return step: the clothing's items leave the picture.
        _w.Data.FindCat("2001")!.wear_cloth_serial_no = CatObjectData.NoClothe;
        // Select steps off the cat and back, which loads its model again with the changed record.
        Select(ui, "2001");
        _w.Boot.Until(() => ui.cat3D is not null, "the cat again");
        var plain = _w.Drawn(ui.wrapper);
        Assert.Null(ui.cat3D!.clothe_renderer);
        Assert.True(dressed.Count > plain.Count, $"dressed {dressed.Count} items, plain {plain.Count}");
        Assert.True(plain.Count > 0);

        Assert.NotNull(ui.cat3D_anim);
        ui.Btn_CatMotion();
        // The animator needs a frame to enter the new state.
        _w.Boot.Frames(1);
        Assert.Equal("Jump", ui.cat3D_anim!.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_cat_whose_model_cannot_load_leaves_the_stage_empty_and_the_page_still_slides_in()
    {
        var table = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV);
        var row = table.GetData("2001");
        var kept = row.min_cat_path;
        try
        {
            row.min_cat_path = "Prefabs/Cats/Missing.prefab";
            table.SetData2("2001", row);
            // OpenCatPage is not used here because it waits for a model, and with this path none
            // arrives.
            var ui = PaneManager.GetUI<CatInfoUI>("Page", "page_cat");
            if (ui.IsOpen)
            {
                PaneManager.CloseUI(ui);
            }
            PaneManager.OpenUI(ui);
            _w.Boot.Until(() => ui.is_animing, "the slide in");
            Assert.Equal(ui.CenterX, ui.toX);
            Assert.Null(ui.cat_model);
        }
        finally
        {
            // The table is shared with the other tests, so the real path must go back even when an
            // assertion fails.
            row.min_cat_path = kept;
            table.SetData2("2001", row);
        }
    }
}
