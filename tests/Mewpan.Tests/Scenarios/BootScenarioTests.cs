using System.Text.Json;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class BootScenarioTests
{
    /// <summary>The built game, headless, on <paramref name="dataDir"/> with a script, as a player's machine would run it.</summary>
    private static GameProcess.Result Play(string dataDir, string scriptPath)
        => GameProcess.Run(null, "--headless", "--frames", "600", "--data-dir", dataDir, "--script", scriptPath);

    [Fact]
    public void FreshDataFolder_Should_BootIntoTheLevel_AndTheNextRunIntoTheMenu()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string toLevel = folder.File("level.txt");
        string toMenu = folder.File("menu.txt");
        File.WriteAllText(toLevel, "wait 300\nexpect scene OutPutScene\n");
        File.WriteAllText(toMenu, "wait 300\nexpect scene Main\n");

        var first = Play(data, toLevel);
        Assert.True(first.ExitCode == 0, first.ToString());
        var second = Play(data, toMenu);
        Assert.True(second.ExitCode == 0, second.ToString());

        var logs = Directory.GetFiles(data, "GameLog_*.txt").Select(File.ReadAllLines).ToList();
        Assert.NotEmpty(logs);
        string[] expected = { "Package DefaultPackage patch done !", "Package ConfigPackage patch done !", "读取$", "保存", "登录 " };
        var lines = logs.SelectMany(l => l).ToList();
        Assert.All(expected, text => Assert.Contains(lines, l => l.Contains("[Log] " + text, StringComparison.Ordinal)));

        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Contains("fb_mobile_activate_app", events);
        Assert.Contains("fb_mobile_complete_registration", events);

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json")));
        Assert.Equal(2, save.RootElement.GetProperty("open_app_count").GetInt32());
        Assert.NotEqual(-1, save.RootElement.GetProperty("last_close_time").GetInt64());

        // A run that is not where the script expects fails: the two expectations do tell the scenes apart.
        var wrong = Play(data, toLevel);
        Assert.True(wrong.ExitCode == 3, wrong.ToString());
    }
}
