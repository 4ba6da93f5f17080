/*
 * Proves that the tutorial can be followed, resumed and finished, by scripted presses in some
 * tests and by the game's own autoplay bot in others. Each test launches the game as a headless
 * process and then reads tutorial_progress, coins and chosen items from the save file. The script
 * constants are lessons that rely on the state the one before leaves: level one pays the coins,
 * the kitchen spends some and the cats spend more. Tests that start in mid-tutorial first launch
 * the game briefly to create a record, then edit it before the next launch.
 */
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class TutorialScenarioTests
{
    /// <summary>
    /// The language is fixed to English because the scripts compare the guide's tips word for word.
    /// </summary>
    private static GameProcess.Result Play(string dataDir, string script, int frames)
        => GameProcess.Run(null, "--headless", "--lang", "en", "--frames", frames.ToString(), "--data-dir", dataDir, "--script", script);

    // The guided first level: the tutorial turns the pan to the middle cat and stops the bar's mark on its zone.
    private const string LevelOne = """
        wait 60
        expect text page_guide/text_tips Tap and hold to jump!
        down 540 1000
        hold 90
        up
        wait 300
        expect text page_guide/text_tips Pick a hungry cat to feed!
        tap 540 1000
        wait 150
        tap 540 1000
        wait 60
        tap 540 1000
        wait 60
        tap 540 1000
        wait 500
        expect page page_gameover
        click page_gameover/btn_return
        wait 200
        expect scene Main
        """;

    /// <summary>
    /// Has to start on the menu with at least 20 coins, the price of food 5002. Each press is
    /// followed by the next tip, so a step that doesn't advance fails at its own line. It ends back
    /// on the menu with the guide pointing to Start.
    /// </summary>
    private const string KitchenLesson = """
        expect text page_guide/text_tips Tap Fashion to dress up your kitchen!
        click page_index/btn_fashion
        wait 90
        expect page page_itemfashion
        expect text page_guide/text_tips Pick a new food to cook.
        click page_itemfashion/list_btn_goods/5002
        wait 5
        expect text page_guide/text_tips Buy it with the coins you earned!
        click page_itemfashion/btn_buy
        wait 5
        expect page page_gacha_get
        click page_gacha_get/btn_sure
        wait 5
        expect text page_guide/text_tips Now tap Use to cook with it!
        click page_itemfashion/btn_wear
        wait 5
        expect text page_guide/text_tips Pans can change too: open the pans.
        click page_itemfashion/list_btn_switch/tab_pot
        wait 5
        expect text page_guide/text_tips And here are the plates!
        click page_itemfashion/list_btn_switch/tab_plate
        wait 5
        expect hidden page_guide
        click page_itemfashion/btn_close
        wait 90
        expect page page_index
        expect text page_guide/text_tips Tap Start to cook your next dish!
        """;

    /// <summary>
    /// Has to start on the menu after the kitchen lesson and one more visit to a level. Outfit 3002
    /// costs 25, which the 30 coins left by the kitchen still cover. Wearing it closes
    /// page_fashion, so the script waits 90 there and then expects page_cat.
    /// </summary>
    private const string CatLesson = """
        expect text page_guide/text_tips Your cats want new clothes too!
        click page_index/btn_cat
        wait 90
        expect page page_cat
        click page_cat/btn_fashion
        wait 90
        expect page page_fashion
        expect text page_guide/text_tips Pick an outfit for your cat.
        click page_fashion/list_btn_goods/3002
        wait 5
        expect text page_guide/text_tips Buy it with your coins!
        click page_fashion/btn_buy
        wait 5
        expect page page_gacha_get
        click page_gacha_get/btn_sure
        wait 5
        expect text page_guide/text_tips Now tap Wear to put it on!
        click page_fashion/btn_wear
        wait 90
        expect page page_cat
        click page_cat/btn_close
        wait 90
        expect page page_index
        expect text page_guide/text_tips Tap Start to cook your next dish!
        """;

    [Fact]
    public void A_new_player_is_guided_through_level_one_the_kitchen_and_the_cats_by_presses_alone()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string script = folder.File("tutorial.txt");
        // Raw strings don't end with a line break, so Join supplies the one between two pieces.
        // Between the lessons the script enters a level and leaves it through the pause page,
        // since the cat lesson shows up on the next return to the menu. All waits and the hold add
        // up to 2615, within the 4000 frames below.
        File.WriteAllText(script, string.Join('\n', LevelOne, KitchenLesson, """
            click page_index/btn_start
            wait 200
            expect scene OutPutScene
            click page_game/btn_pause
            wait 10
            click page_pause/btn_return
            wait 200
            expect scene Main
            """, CatLesson, """
            click page_index/btn_start
            wait 200
            expect scene OutPutScene
            quit
            """));
        var run = Play(data, script, 4000);
        Assert.True(run.ExitCode == 0, run.ToString());

        var saved = BootWorld.ReadSave(Path.Combine(data, DataManager.FileName));
        // The script quits inside the second level it starts, so the final step must already be in
        // the record by then.
        Assert.Equal(27, saved.tutorial_progress);
        // Both purchases were paid from level 1's 50 coins, and both choices kept.
        Assert.Equal(50 - 20 - 25, saved.catcoin);
        Assert.Equal("5002", saved.food_serial_no);
        // Single also fails if the record lists cat 2001 twice.
        Assert.Equal("3002", saved.cat_data.Single(c => c.serial_no == "2001").wear_cloth_serial_no);
    }

    [Fact]
    public void While_a_step_shows_the_buttons_it_holds_do_nothing_and_a_restart_resumes_the_lesson()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string save = Path.Combine(data, DataManager.FileName);
        string first = folder.File("first.txt");
        // This launch serves to create the record and quits long before level one could be
        // finished, which is why the progress and the coins are set by hand.
        File.WriteAllText(first, "wait 60\nquit\n");
        Assert.Equal(0, Play(data, first, 300).ExitCode);
        // Progress 5 is the step at which the menu shows the Fashion tip, as the script below
        // expects. The 50 coins are what level one would have paid.
        BootWorld.EditSave(save, "tutorial_progress", 5);
        BootWorld.EditSave(save, "catcoin", 50);

        string script = folder.File("blocked.txt");
        // The first three clicks hit buttons that the step holds, and the waits give a wrongly
        // opened page or scene time to appear before it is checked. Escape comes 5 after the
        // Fashion click, while the page is still opening, and must not close it. Later the close
        // button, food 5003 and the pan tab are tried in turn, and the tip must stay until food
        // 5002 is pressed.
        File.WriteAllText(script, """
            wait 150
            expect page page_index
            click page_index/btn_start
            wait 30
            click page_index/btn_cat
            wait 30
            click page_index/btn_level
            wait 90
            expect scene Main
            expect hidden page_cat
            expect hidden page_level
            expect text page_guide/text_tips Tap Fashion to dress up your kitchen!
            click page_index/btn_fashion
            wait 5
            key Escape
            wait 90
            expect page page_itemfashion
            expect text page_guide/text_tips Pick a new food to cook.
            click page_itemfashion/btn_close
            wait 90
            expect page page_itemfashion
            click page_itemfashion/list_btn_goods/5003
            wait 5
            click page_itemfashion/list_btn_switch/tab_pot
            wait 5
            expect text page_guide/text_tips Pick a new food to cook.
            click page_itemfashion/list_btn_goods/5002
            wait 5
            click page_itemfashion/btn_buy
            wait 5
            quit
            """);
        var run = Play(data, script, 1200);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Quit between buying and using: the food is paid for and the step saved.
        var saved = BootWorld.ReadSave(save);
        // The food's price of 20 leaves 30 of the 50 coins, and 9 is the progress after buying and
        // before using.
        Assert.Equal((9, 30), (saved.tutorial_progress, saved.catcoin));

        // The next start leads back through the kitchen; the food bought is not sold again.
        string again = folder.File("again.txt");
        // Progress is 9, yet the game starts on the menu, so the guide first repeats the Fashion
        // tip to lead back to the right page. Choosing 5002 then goes straight to the Use tip,
        // without the Buy tip in between.
        File.WriteAllText(again, """
            wait 150
            expect text page_guide/text_tips Tap Fashion to dress up your kitchen!
            click page_index/btn_fashion
            wait 90
            click page_itemfashion/list_btn_goods/5002
            wait 5
            expect text page_guide/text_tips Now tap Use to cook with it!
            click page_itemfashion/btn_wear
            wait 5
            expect text page_guide/text_tips Pans can change too: open the pans.
            quit
            """);
        run = Play(data, again, 800);
        Assert.True(run.ExitCode == 0, run.ToString());
        saved = BootWorld.ReadSave(save);
        // Using the food moves the progress from 9 to 10 and stores the choice, while the coins
        // stay at 30 because nothing was paid twice.
        Assert.Equal((10, 30, "5002"), (saved.tutorial_progress, saved.catcoin, saved.food_serial_no));
    }

    [Fact]
    public void The_bot_alone_follows_the_hand_through_the_whole_tutorial_and_goes_on_unlocking_levels()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        // No script is given here: the bot makes the presses, and its "autoplay" lines on standard
        // output are the account of what it did.
        var run = GameProcess.Run(null, "--headless", "--autoplay", "--seed", "3", "--frames", "4500", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The carriage return is trimmed so that the exact comparison in IndexOf also works where
        // lines end in \r\n.
        var lines = run.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay ", StringComparison.Ordinal)).ToList();
        int finished = lines.IndexOf("autoplay tutorial finished");
        // IndexOf gives -1 when the line is missing. Index 0 fails too, as the bot must have
        // reported something before it finished the tutorial.
        Assert.True(finished > 0, string.Join(" | ", lines));
        Assert.Single(lines, "autoplay tutorial finished");
        // Skip keeps the lines from the finish onwards, so a win of level 3 reported earlier would
        // not count.
        Assert.Contains(lines.Skip(finished), l => l.StartsWith("autoplay level 3 won", StringComparison.Ordinal));

        var saved = BootWorld.ReadSave(Path.Combine(data, DataManager.FileName));
        Assert.Equal(27, saved.tutorial_progress);
        // Winning level 3 must have opened level 4. The bound is a minimum because the bot may win
        // more levels within its frames.
        Assert.True(saved.unlock_lv >= 4, $"unlock_lv {saved.unlock_lv}");
        // The bot bought and chose what the hand showed it, as a player would.
        Assert.Equal("5002", saved.food_serial_no);
        Assert.Equal("3002", saved.cat_data.Single(c => c.serial_no == "2001").wear_cloth_serial_no);
    }

    /// <summary>
    /// Progress 8 lies in the kitchen lesson, just before the 9 saved after buying, and 20 lies
    /// well beyond the kitchen's steps. The earlier record has more of the tutorial ahead of it and
    /// gets twice the frames, 2600 against 1300.
    /// </summary>
    [Theory]
    [InlineData(8, 2600)]
    [InlineData(20, 1300)]
    public void A_record_saved_in_the_middle_of_a_lesson_is_led_to_the_end_of_the_tutorial(int progress, int frames)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string save = Path.Combine(data, DataManager.FileName);
        string first = folder.File("first.txt");
        File.WriteAllText(first, "wait 60\nquit\n");
        Assert.Equal(0, Play(data, first, 300).ExitCode);
        BootWorld.EditSave(save, "tutorial_progress", progress);
        BootWorld.EditSave(save, "catcoin", 50);
        // Both level numbers are set to 2 to match a player who has won level one, which the short
        // first launch doesn't do.
        BootWorld.EditSave(save, "unlock_lv", 2);
        BootWorld.EditSave(save, "cur_lv", 2);

        var run = GameProcess.Run(null, "--headless", "--autoplay", "--frames", frames.ToString(), "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("autoplay tutorial finished", run.Stdout);
        Assert.Equal(27, BootWorld.ReadSave(save).tutorial_progress);
    }
}
