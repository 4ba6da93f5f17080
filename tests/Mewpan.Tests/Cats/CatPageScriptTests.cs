/*
 * Runs the real game headless in two processes that share one data folder, then reads the save
 * file they leave. The first run only waits, so that the second starts from an existing save and
 * can open straight on the cat page. The second follows a script of clicks and expectations.
 */
using System.Text.Json;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cats;

public sealed class CatPageScriptTests
{
    [Fact]
    public void A_script_clicks_through_the_cat_page_takes_a_cat_out_of_the_kitchen_and_opens_its_fashion_page()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string first = folder.File("first.txt"), script = folder.File("cats.txt");
        File.WriteAllText(first, "wait 200\n");
        File.WriteAllText(script, string.Join("\n",
            "wait 150",
            "expect page page_cat",
            "expect text page_cat/text_grow 0.00%",
            "click page_cat/btn_feed",
            "wait 5",
            "click page_cat/btn_fashion",
            "wait 90",
            "expect page page_fashion",
            "quit") + "\n");

        var run = GameProcess.Run(null, "--headless", "--frames", "400", "--data-dir", data, "--script", first);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The script's waits add up to 245 frames, well inside the limit of 900, so its quit ends
        // the run.
        run = GameProcess.Run(null, "--headless", "--frames", "900", "--data-dir", data, "--page", "page_cat", "--script", script);
        Assert.True(run.ExitCode == 0, run.ToString());

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json")));
        var chosen = save.RootElement.GetProperty("select_cat").EnumerateArray().Select(e => e.GetString()).ToArray();
        // The feed button took out the first cat of the trio, leaving its slot empty and the
        // others in place.
        Assert.Equal(new[] { "", "2002", "2003" }, chosen);
    }
}
