/*
 * Plays the menu of the real game in a separate headless process and judges it by exit code,
 * output and the save file left behind. FirstRun launches the game once so that it writes a
 * record, the test edits that record while no game is running, and Play launches it again on the
 * same data folder with a script of clicks and expectations. A failed expectation in the script
 * shows up as a non-zero exit code, so the assertions afterwards cover what a script can't see,
 * such as saved volumes. The edit has to fall between the two launches, because the second one
 * reads the record at its start.
 */
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class MenuScenarioTests
{
    /// <summary>
    /// The script and the data folder are passed as paths, so both must exist or be creatable
    /// before the call. The frame count has to cover the sum of the script's waits.
    /// </summary>
    private static GameProcess.Result Play(string dataDir, string script, int frames)
        => GameProcess.Run(null, "--headless", "--frames", frames.ToString(), "--data-dir", dataDir, "--script", script);

    [Fact]
    public void A_player_past_the_tutorial_boots_into_the_menu_and_reaches_every_menu_page_and_back()
    {
        using var folder = new TempFolder();
        var (data, save) = FirstRun(folder);
        // The tutorial tests find 27 saved once the tutorial is finished, so with this value no
        // guide step holds the menu's buttons.
        BootWorld.EditSave(save, "tutorial_progress", 27);
        BootWorld.EditSave(save, "catcoin", 321);
        // The two level numbers differ on purpose: the script expects 2 on the menu, which shows
        // that the label follows cur_lv and not unlock_lv.
        BootWorld.EditSave(save, "unlock_lv", 4);
        BootWorld.EditSave(save, "cur_lv", 2);

        // Pop-ups slide out for about a second before the menu takes taps again.
        string script = folder.File("menu.txt");
        // The raw string is not interpolated, so {UID} stays literal until Replace fills in the
        // guest's own number. The waits add up to 1682, which leaves room within the 2400 frames
        // given below.
        File.WriteAllText(script, """
            wait 200
            expect scene Main
            expect page page_index
            expect text page_index/part_coin/text_coin 321
            expect text page_index/part_level/text_level 2
            click page_index/btn_level
            wait 70
            expect page page_level
            click page_level/btn_close
            wait 90
            click page_index/btn_rank
            wait 70
            expect page page_rank
            expect text page_rank/part_rank/text_name Cat-Guest{UID}
            click page_rank/btn_close
            wait 90
            click page_index/btn_setting
            wait 70
            expect page page_setting
            click page_setting/btn_switch_off_1
            wait 2
            click page_setting/btn_close
            wait 90
            click page_index/btn_sign
            wait 70
            expect page page_sign
            click page_sign/btn_close
            wait 90
            click page_index/btn_gacha
            wait 70
            expect page page_gacha
            click page_gacha/btn_close
            wait 90
            click page_index/btn_information
            wait 70
            expect page page_information
            click page_information/btn_close
            wait 90
            click page_index/btn_cat
            wait 70
            expect page page_cat
            click page_cat/btn_close
            wait 90
            click page_index/btn_fashion
            wait 70
            expect page page_itemfashion
            click page_itemfashion/btn_close
            wait 90
            click page_index/btn_start
            wait 200
            expect scene OutPutScene
            """.Replace("{UID}", RoleSuffix(save)));
        var run = Play(data, script, 2400);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The script's press on btn_switch_off_1 must reach the record as 0, while the other
        // volume stays at 1, so the switch changed one setting and not both.
        Assert.Equal(0f, BootWorld.ReadSave(save).sfx_volume);
        Assert.Equal(1f, BootWorld.ReadSave(save).sound_volume);
    }

    [Fact]
    public void A_record_edited_to_own_things_no_table_has_shows_what_is_valid_on_every_page_and_keeps_the_rest()
    {
        using var folder = new TempFolder();
        var (data, save) = FirstRun(folder);
        // The record is edited as raw JSON because entries have to be added inside its arrays,
        // with ids such as 2999 that the game's tables don't hold.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(save))!.AsObject();
        node["tutorial_progress"] = 27;
        // A negative amount is shown as 0 on the menu but must still be -40 in the record after
        // the run.
        node["catcoin"] = -40;
        node["role_icon_sno"] = "2999";
        // Two unknown cats stand before the known 2001, so the pages must pass over bad entries
        // and still reach the good one.
        node["select_cat"] = new System.Text.Json.Nodes.JsonArray("2999", "2998", "2001");
        node["food_serial_no"] = "5999";
        node["cat_data"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"serial_no":"2999","unlock":true,"wear_cloth_serial_no":"3999","group_value":-5,"close_value":900}"""));
        // The first cat wears an outfit that the next line also marks as owned, so ownership alone
        // must not be enough for a page to show it.
        node["cat_data"]![0]!["wear_cloth_serial_no"] = "3999";
        node["clothe_data"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"serial_no":"3999","unlock":true}"""));
        // Inserted at the front, so code that takes the first pot of the list meets the unknown
        // one.
        node["pot_data"]!.AsArray().Insert(0, System.Text.Json.Nodes.JsonNode.Parse("""{"serial_no":"1999","unlock":true}"""));
        node["gacha_data"] = new System.Text.Json.Nodes.JsonArray("7999");
        File.WriteAllText(save, node.ToJsonString());

        string script = folder.File("menu.txt");
        // Visits nest: the inner text runs while the outer page is open, so page_gacha_list is
        // closed before page_gacha. Each inner text must end with a line break, since the closing
        // click follows it directly. Eleven visits of 160 plus the first 200 make 1960 of the 2400
        // frames.
        File.WriteAllText(script, "wait 200\nexpect text page_index/part_coin/text_coin 0\n"
            + Visit("page_index/btn_level", "page_level")
            + Visit("page_index/btn_rank", "page_rank")
            + Visit("page_index/btn_setting", "page_setting")
            + Visit("page_index/btn_sign", "page_sign")
            + Visit("page_index/btn_gacha", "page_gacha", Visit("page_gacha/btn_list", "page_gacha_list"))
            + Visit("page_index/btn_information", "page_information", Visit("page_information/loader_pic_head", "page_information_pic"))
            + Visit("page_index/btn_cat", "page_cat", Visit("page_cat/btn_fashion", "page_fashion"))
            + Visit("page_index/btn_fashion", "page_itemfashion", "expect text page_itemfashion/text_have 0\n")
            + "expect page page_index\n");
        var run = Play(data, script, 2400);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Both streams are searched, so an exception that was merely printed fails the test even
        // when the exit code is 0.
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr, StringComparison.Ordinal);
        // What no table describes is shown nowhere but kept: the player loses nothing a later table may know.
        var kept = BootWorld.ReadSave(save);
        Assert.Contains(kept.cat_data, c => c.serial_no == "2999");
        Assert.Contains(kept.clothe_data, c => c.serial_no == "3999");
        Assert.Equal(-40, kept.catcoin);
    }

    // Opens a page by its button, checks it is on top, does what is inside, closes it and waits out its slide.
    private static string Visit(string button, string page, string inside = "")
        => $"click {button}\nwait 70\nexpect page {page}\n{inside}click {page}/btn_close\nwait 90\n";

    // A first launch plays level 1 and leaves the record the menu tests then edit.
    private static (string Data, string Save) FirstRun(TempFolder folder)
    {
        string data = folder.File("data");
        string first = folder.File("first.txt");
        File.WriteAllText(first, "wait 200\nexpect scene OutPutScene\n");
        var fresh = Play(data, first, 300);
        // Checked here so that a broken first launch is reported as such, and not later as a
        // missing or odd record.
        Assert.True(fresh.ExitCode == 0, fresh.ToString());
        return (data, Path.Combine(data, DataManager.FileName));
    }

    /// <summary>
    /// Cuts the leading "Guest" from the saved name: "Guest1234" gives "1234", and the script then
    /// expects "Cat-Guest1234" on the rank page. Another kind of name throws, so no script is built
    /// from it.
    /// </summary>
    private static string RoleSuffix(string save)
    {
        var name = BootWorld.ReadSave(save).role_name;
        return name.StartsWith("Guest", StringComparison.Ordinal) ? name["Guest".Length..] : throw new InvalidOperationException(name);
    }
}
