using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Collection;

/// <summary>The game booted from the real content in a zone east of UTC, with quick adverts, for driving the collection pages.</summary>
internal sealed class CollectionWorld : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");

    private readonly TempFolder _folder = new();

    public CollectionWorld()
    {
        World = new BootWorld(_folder, new DateTimeOffset(2024, 3, 1, 23, 30, 0, TimeSpan.FromHours(9)), new Dictionary<string, string>
        {
            ["MEWPAN_AD_LATENCY_MS"] = "0",
            ["MEWPAN_AD_COUNTDOWN_S"] = "1",
        }, Zone);
        World.BootToWorkingScene();
        // The first run plays level 1; the pages' slides need the menu's per-frame UI event.
        if (World.ActiveScene != "Main")
        {
            new Kiln.Core.GameObject("MenuUI").AddComponent<OpenUI>();
        }
    }

    public BootWorld World { get; }

    public PlayerData Data => GameData.player_data;

    public static T Page<T>(string component) where T : BaseUI, new() => PaneManager.GetUI<T>("Page", component);

    public void Frames(int n) => World.Frames(n);

    public void Until(Func<bool> condition, string what, int max = 900) => World.Until(condition, what, max);

    /// <summary>Moves the clock on by <paramref name="minutes"/>.</summary>
    public void Later(double minutes) => World.Now = World.Now.AddMinutes(minutes);

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
