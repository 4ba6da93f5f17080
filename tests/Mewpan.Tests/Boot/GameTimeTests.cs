/*
 * Runs GameTime in a bare engine with frames of a chosen length and checks in which frame each
 * play-time milestone is logged. The events travel through GameEventManager and GameGatekit to
 * analytics.jsonl, which the test reads again after every frame to pair each new line with that
 * frame's number.
 */
using System.Text.Json;
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Timing;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

public class GameTimeTests
{
    /// <summary>
    /// With 60 s frames the time is 180 after frame 3, which is not above the threshold, so the
    /// first milestone comes in frame 4. In the same way 300 is reached in frame 5 and 600 in frame
    /// 10, giving 6 and 11.
    /// </summary>
    [Theory]
    // Minute-long frames land exactly on 180, 300 and 600 s: each milestone waits for the frame after.
    [InlineData(60f, new[] { 4, 6, 11 })]
    // One very long frame passes all three: they still go out one a frame.
    [InlineData(700f, new[] { 1, 2, 3 })]
    public void Milestones_Should_FireOnceEach_OneAFrame_StrictlyAboveTheirThreshold(float frameSeconds, int[] frames)
    {
        GameStatics.Reset();
        using var folder = new TempFolder();
        var engine = new Engine(new AppInfo { ProductName = "Mewpan", PersistentDataPath = folder.Path });
        try
        {
            // Raised so that a 700 s frame counts in full. A lower cap would shorten it and move
            // the milestones to later frames.
            Time.maximumDeltaTime = 1000f;
            var gatekit = new GameObject("Gatekit");
            var kit = gatekit.AddComponent<GameGatekit>();
            gatekit.AddComponent<GameEventManager>().sdk = kit;
            new GameObject("GameStart").AddComponent<GameTime>();
            var analytics = Path.Combine(folder.Path, "analytics.jsonl");
            string[] milestones = { "Schedule", "fb_mobile_search", "StartTrial" };

            var seen = new List<(string Name, int Frame)>();
            int lines = 0;
            // Goes on for 30 frames past the last milestone, so one that fires again is seen.
            for (int frame = 1; frame <= frames[2] + 30; frame++)
            {
                engine.Frame(frameSeconds);
                if (!File.Exists(analytics))
                {
                    continue;
                }
                var all = File.ReadAllLines(analytics);
                // Skips the lines counted in earlier frames, so an event is noted once, under the
                // frame that wrote it.
                foreach (var line in all.Skip(lines))
                {
                    var name = JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;
                    if (milestones.Contains(name))
                    {
                        seen.Add((name, frame));
                    }
                }
                lines = all.Length;
            }

            Assert.Equal(milestones.Zip(frames), seen);
        }
        finally
        {
            engine.Shutdown();
            GameStatics.Reset();
        }
    }
}
