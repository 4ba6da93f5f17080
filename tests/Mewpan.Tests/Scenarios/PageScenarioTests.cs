/*
 * Checks the command line's page and script options by launching the game headless and reading its
 * exit code, error output and log files. Run puts the fixed arguments first and each test adds its
 * own. Three outcomes are told apart: 0 for a script that passed, 3 for a failed expectation and 2
 * for a page name refused at start. Each launch is a new process, so what a page counted in one
 * run is gone in the next.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class PageScenarioTests
{
    private static GameProcess.Result Run(string dataDir, params string[] args)
        => GameProcess.Run(null, new[] { "--headless", "--data-dir", dataDir }.Concat(args).ToArray());

    [Fact]
    public void The_gallery_opened_from_the_command_line_counts_steps_its_pages_and_is_checked_by_scripts()
    {
        using var folder = new TempFolder();
        string script = folder.File("gallery.txt");
        File.WriteAllText(script, """
            expect page page_gallery
            expect text page_gallery/text_count 0
            click page_gallery/btn_count
            click page_gallery/btn_count
            expect text page_gallery/text_count 2
            expect text page_gallery/text_page Cats
            click page_gallery/btn_page
            expect text page_gallery/text_page Food
            expect visible page_gallery/food0
            expect hidden page_gallery/card0
            expect text page_gallery/list/n0 nothing
            """);
        var run = Run(folder.File("data"), "--page", "page_gallery", "--script", script);
        // Every line up to the last passed: the last names no object and fails with both sides.
        Assert.True(run.ExitCode == 3, run.ToString());
        // The script has eleven lines, so this number proves that the ten before it passed; an
        // earlier failure would name a smaller one.
        Assert.Contains("line 11", run.Stderr);

        File.WriteAllLines(script, new[] { "click page_gallery/btn_count", "expect text page_gallery/text_count 5" });
        var wrong = Run(folder.File("data"), "--page", "page_gallery", "--script", script);
        Assert.True(wrong.ExitCode == 3, wrong.ToString());
        // One click in a new process makes the count 1, although the run before ended at 2 on the
        // same data folder. The message must give both the shown and the expected value.
        Assert.Contains("shows \"1\", expected \"5\"", wrong.Stderr);

        File.WriteAllLines(script, new[] { "click page_gallery/btn_count", "expect text page_gallery/text_count 1", "expect page page_gallery" });
        var right = Run(folder.File("data"), "--page", "page_gallery", "--script", script);
        Assert.True(right.ExitCode == 0, right.ToString());

        File.WriteAllLines(script, new[] { "expect page page_missing" });
        var missing = Run(folder.File("data"), "--page", "page_gallery", "--script", script);
        Assert.True(missing.ExitCode == 3, missing.ToString());
        // The script asked for page_missing, so the message has to name the page that was really
        // open.
        Assert.Contains("page_gallery", missing.Stderr);
    }

    [Fact]
    public void An_unknown_page_is_refused_in_one_line()
    {
        using var folder = new TempFolder();
        var run = Run(folder.File("data"), "--frames", "5", "--page", "page_nope");
        Assert.True(run.ExitCode == 2, run.ToString());
        // The split drops the empty piece after the final line break, so Single counts lines that
        // hold text and fails on a stack trace or a second message.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no page 'page_nope'", line);
    }

    [Fact]
    public void A_fresh_data_folder_boots_into_the_level_behind_the_loading_page_with_no_page_manager_warning()
    {
        using var folder = new TempFolder();
        string script = folder.File("first.txt");
        // The loading page must still be on top after the scene has changed, so both expectations
        // are made at the same moment, after 200 of the 400 frames.
        File.WriteAllText(script, "wait 200\nexpect scene OutPutScene\nexpect page page_loading\n");
        var run = Run(folder.File("data"), "--frames", "400", "--script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The log is read after the process has ended, and the lines of every matching file are
        // joined, so a warning counts whichever file holds it.
        var log = Directory.GetFiles(folder.File("data"), "GameLog_*.txt").SelectMany(File.ReadAllLines).ToList();
        Assert.DoesNotContain(log, l => l.Contains("[Warning]") || l.Contains("[Error]"));
    }
}
