using Kiln.UI;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Menus;

/// <summary>
/// The whole game booted with the shipped content, its record past the tutorial, standing in
/// the menu scene; adverts load at once and pay after <see cref="AdSeconds"/> seconds.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const int AdSeconds = 1;

    private readonly TempFolder _folder = new();

    public MenuWorld(double fill = 1)
    {
        World = new BootWorld(_folder, BootWorld.FirstDay, new Dictionary<string, string>
        {
            ["MEWPAN_AD_LATENCY_MS"] = "0",
            ["MEWPAN_AD_FILL"] = fill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["MEWPAN_AD_COUNTDOWN_S"] = AdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["MEWPAN_ACCOUNT_LATENCY_MS"] = "0",
        });
        World.BootToWorkingScene();
        Data.tutorial_progress = 27;
        // Already in the game earlier today: the once-a-day sign-in pop-up stays shut, so the menu is free.
        Data.last_close_time = Data.last_open_time;
        GameManager.Init().LoadMainSceneAsync();
        World.Until(() => World.ActiveScene == "Main" && Menu.IsOpen && Menu.view.touchable, "the menu");
        if (fill > 0)
        {
            World.Until(() => AdBroker.video_ad?.IsVideoReady() == true && AdBroker.interstitial_ad?.Interstitial_Ready() == true, "adverts ready");
        }
    }

    public BootWorld World { get; }

    public static PlayerData Data => GameData.player_data;

    public static MainUI Menu => PaneManager.GetUI<MainUI>("Page", "page_index");

    public void Frames(int n) => World.Frames(n);

    /// <summary>Clicks a button as a tap would reach it and lets the frame run.</summary>
    public void Click(GObject button)
    {
        Assert.True(button.touchable && button.onStage, $"{button} cannot be pressed");
        button.onClick.Call();
        Frames(1);
    }

    /// <summary>Sits through the showing advert until it pays, then closes it.</summary>
    public void WatchAdvert()
    {
        Assert.True(AdSdk.IsShowingFullScreenAd, "no advert is showing");
        Frames(AdSeconds * 60 + 10);
        AdSdk.CloseShowingAdvert();
        Frames(3);
    }

    public PlayerData Saved() => World.ReadSave();

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
