using System.Text.Json.Nodes;
using Kiln.Core;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Level;

public sealed class LevelReplayTests
{
    /// <summary>
    /// A fresh record played by the casual bot from the first launch: the first level through its
    /// tutorial (the bot goes home after it), then from the menu on into the next levels until
    /// <paramref name="levels"/> have ended. The bot's lines and the saved record.
    /// </summary>
    private static (List<string> Lines, string Record) Play(int seed, int levels)
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        Rng.InitState(seed);
        var bot = LevelBot.Create(casual: true);
        world.LoadBootScene();
        world.Until(() => bot.lines.Count == 1 && world.ActiveScene == "Main", "the first level to end and the menu to show", 2400);
        GameManager.Init().LoadSceneAsync();
        world.Until(() => bot.lines.Count == levels, $"{levels} levels to end", 4000 * levels);
        world.Quit();
        var record = JsonNode.Parse(File.ReadAllText(world.SavePath))!.AsObject();
        // Times differ from run to run, and the guest account the SDK made is a fresh identity each time.
        foreach (var key in record.Select(p => p.Key).Where(k => k.EndsWith("_time", StringComparison.Ordinal) || k is "role_uid" or "role_name").ToList())
        {
            record[key] = "masked";
        }
        return (bot.lines.ToList(), record.ToJsonString());
    }

    [Fact]
    public void Two_runs_in_one_process_with_one_seed_play_the_same_and_save_the_same_record()
    {
        // The casual bot draws its holds, taps and pauses from the seed, so misses and replays follow it.
        var first = Play(seed: 23, levels: 3);
        var second = Play(seed: 23, levels: 3);
        Assert.StartsWith("autoplay level 1 won", first.Lines[0]);
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Record, second.Record);
        Assert.Contains("\"tutorial_progress\":", first.Record);
    }
}
