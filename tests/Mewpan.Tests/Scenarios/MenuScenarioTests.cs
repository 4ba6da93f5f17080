using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class MenuScenarioTests
{
    private static GameProcess.Result Play(string dataDir, string script, int frames)
        => GameProcess.Run(null, "--headless", "--frames", frames.ToString(), "--data-dir", dataDir, "--script", script);

    [Fact]
    public void A_player_past_the_tutorial_boots_into_the_menu_and_reaches_every_menu_page_and_back()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string first = folder.File("first.txt");
        File.WriteAllText(first, "wait 200\nexpect scene OutPutScene\n");
        var fresh = Play(data, first, 300);
        Assert.True(fresh.ExitCode == 0, fresh.ToString());

        string save = Path.Combine(data, DataManager.FileName);
        BootWorld.EditSave(save, "tutorial_progress", 27);
        BootWorld.EditSave(save, "catcoin", 321);
        BootWorld.EditSave(save, "unlock_lv", 4);
        BootWorld.EditSave(save, "cur_lv", 2);

        // Pop-ups slide out for about a second before the menu takes taps again.
        string script = folder.File("menu.txt");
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
        Assert.Equal(0f, BootWorld.ReadSave(save).sfx_volume);
        Assert.Equal(1f, BootWorld.ReadSave(save).sound_volume);
    }

    private static string RoleSuffix(string save)
    {
        var name = BootWorld.ReadSave(save).role_name;
        return name.StartsWith("Guest", StringComparison.Ordinal) ? name["Guest".Length..] : throw new InvalidOperationException(name);
    }
}
