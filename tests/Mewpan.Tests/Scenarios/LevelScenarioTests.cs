using System.Text.Json;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class LevelScenarioTests
{
    private static string[] AutoplayLines(GameProcess.Result run)
        => run.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_bot_wins_level_one_through_the_tutorial_on_a_fresh_folder_and_replays_the_same_with_the_same_seed()
    {
        using var folder = new TempFolder();
        var runs = new[] { folder.File("a"), folder.File("b") }
            .Select(data => (data, run: GameProcess.Run(null, "--headless", "--autoplay", "--seed", "11", "--frames", "1500", "--data-dir", data)))
            .ToList();
        foreach (var (data, run) in runs)
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            var log = string.Join("\n", Directory.GetFiles(data, "GameLog_*.txt").Select(File.ReadAllText));
            Assert.Contains("============BeginGame=============", log);
            Assert.Contains("成功", log);
            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json")));
            var root = save.RootElement;
            Assert.Equal(2, root.GetProperty("unlock_lv").GetInt32());
            Assert.True(root.GetProperty("catcoin").GetInt32() > 0);
            Assert.True(root.GetProperty("tutorial_progress").GetInt32() >= 4);
        }
        var lines = AutoplayLines(runs[0].run);
        Assert.StartsWith("autoplay level 1 won throws ", Assert.Single(lines));
        Assert.Equal(lines, AutoplayLines(runs[1].run));
    }

    [Fact]
    public void A_casual_bot_plays_level_after_level_the_same_way_twice_with_one_seed()
    {
        using var folder = new TempFolder();
        // A record past the level tutorial: the one a first level leaves.
        string played = folder.File("played");
        Assert.Equal(0, GameProcess.Run(null, "--headless", "--autoplay", "--frames", "1200", "--data-dir", played).ExitCode);
        string[] Run(string name)
        {
            string data = folder.File(name);
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(played, "playerdata.json"), Path.Combine(data, "playerdata.json"));
            var run = GameProcess.Run(null, "--headless", "--autoplay", "--autoplay-style", "casual", "--level", "4", "--seed", "5", "--frames", "4000", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());
            return AutoplayLines(run);
        }
        var first = Run("a");
        Assert.True(first.Length >= 2, string.Join("\n", first));
        Assert.StartsWith("autoplay level 4 ", first[0]);
        Assert.Equal(first, Run("b"));
    }

    [Fact]
    public void A_scripted_hold_and_release_on_the_touch_area_throws_the_food_into_the_second_pan()
    {
        using var folder = new TempFolder();
        string script = folder.File("hold.txt");
        // Level 1's pans stand 2.4 apart and the charge grows 1.6 a second: a hold of 1.5 s.
        File.WriteAllText(script, "wait 60\ndown 540 1000\nhold 90\nup\nwait 150\n");
        var run = GameProcess.Run(null, "--headless", "--frames", "400", "--data-dir", folder.File("data"), "--script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Directory.GetFiles(folder.File("data"), "GameLog_*.txt").SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(log, l => l.Contains("Food Finish , realresult PERFECT") || l.Contains("Food Finish , realresult GOOD"));
        Assert.DoesNotContain(log, l => l.Contains("失败"));
    }

    [Theory]
    [InlineData("99", "the level table has no level 99")]
    [InlineData("two", "'two' is not a level number")]
    public void A_level_the_table_lacks_is_refused_with_one_line(string level, string reason)
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(null, "--headless", "--level", level, "--frames", "600", "--data-dir", folder.File("data"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(folder.File("data"), DataManager.FileName)), "a refused run makes no save");
    }
}
