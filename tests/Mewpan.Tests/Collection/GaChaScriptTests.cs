/*
 * Runs the game as separate headless processes that share one data folder, so the save file is
 * what carries the draw from one run to the next. The first run gets past the opening scene, the
 * second makes the free draw by script, and the third tries to press the free button again. Exit
 * codes and the JSON save are the evidence, since no game state can be read from this process.
 */
using System.Text.Json;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Collection;

public sealed class GaChaScriptTests
{
    [Fact]
    public void A_script_draws_once_free_and_the_free_button_stays_away_for_the_rest_of_the_day()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string first = folder.File("first.txt");
        string draw = folder.File("draw.txt");
        string again = folder.File("again.txt");
        File.WriteAllText(first, "wait 200\nexpect scene OutPutScene\n");
        File.WriteAllText(draw, string.Join('\n',
            "expect page page_gacha", "wait 60", "click page_gacha/btn_free", "wait 330",
            "expect page page_gacha_get", "click page_gacha_get/btn_sure", "wait 20",
            "expect hidden page_gacha/btn_free", "expect visible page_gacha/btn_ad", "quit", ""));
        // The last line is meant to fail: the hidden check before it passes, and then the click
        // finds no button.
        File.WriteAllText(again, "expect page page_gacha\nwait 60\nexpect hidden page_gacha/btn_free\nclick page_gacha/btn_free\n");

        var boot = GameProcess.Run(null, "--headless", "--frames", "300", "--data-dir", data, "--script", first);
        Assert.True(boot.ExitCode == 0, boot.ToString());
        // A fixed seed keeps the draw the same from run to run, and the script's quit ends the
        // game before the 900-frame limit.
        var drawn = GameProcess.Run(null, "--headless", "--frames", "900", "--data-dir", data, "--page", "page_gacha", "--seed", "7", "--script", draw);
        Assert.True(drawn.ExitCode == 0, drawn.ToString());
        using (var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json"))))
        {
            Assert.Equal(1, save.RootElement.GetProperty("gacha_count").GetInt32());
            Assert.Equal(1, save.RootElement.GetProperty("gacha_data").GetArrayLength());
        }

        // Later the same day the free button is not there to press: the script's click fails.
        var refused = GameProcess.Run(null, "--headless", "--frames", "400", "--data-dir", data, "--page", "page_gacha", "--script", again);
        // Exit code 3 reports a failed script step, and the message below confirms that the click
        // was the step that failed.
        Assert.True(refused.ExitCode == 3, refused.ToString());
        Assert.Contains("click page_gacha/btn_free: no UI object", refused.Stdout + refused.Stderr);
        using var after = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json")));
        // The refused press must not have reached the save either: the count is still the single
        // draw from the second run.
        Assert.Equal(1, after.RootElement.GetProperty("gacha_count").GetInt32());
    }
}
