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
        int Ended() => bot.lines.Count(l => l.StartsWith("autoplay level ", StringComparison.Ordinal));
        // The wall clock moves with the frames, as in a run of the program.
        void Until(Func<bool> done, int max)
        {
            for (int i = 0; i < max && !done(); i++)
            {
                world.Now += TimeSpan.FromSeconds(1.0 / 60);
                world.Frames(1);
            }
        }
        Until(() => Ended() == 1 && world.ActiveScene == "Main", 2400);
        // From the menu the next level is started as its play button does; from there the bot goes on by the result page.
        Until(() => world.ActiveScene != "Main", 60);
        if (world.ActiveScene == "Main")
        {
            GameManager.Init().LoadSceneAsync();
        }
        Until(() => Ended() == levels, 4000 * levels);
        Assert.True(Ended() == levels, $"{Ended()} of {levels} levels ended in {world.ActiveScene}: " + string.Join(" | ", bot.lines) + " | " + string.Join(" | ", world.Logs.TakeLast(12).Select(l => l.Length > 80 ? l[..80] : l)));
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
        var first = Play(seed: 23, levels: 2);
        var second = Play(seed: 23, levels: 2);
        Assert.StartsWith("autoplay level 1 won", first.Lines.First(l => l.StartsWith("autoplay level ", StringComparison.Ordinal)));
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Record, second.Record);
        Assert.Contains("\"tutorial_progress\":", first.Record);
    }
}
