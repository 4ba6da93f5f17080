/*
 * Runs the rewarded, interstitial, banner and app-open adverts end to end on a stepped engine.
 * Broker builds the world and waits until the managers hang on AdBroker's static fields; the tests
 * then show adverts through those fields, move time with Seconds and close with AdSdk or the
 * Escape key. Callbacks are collected in lists, so their order and number are checked as well as
 * their values. Because the managers are static, a test must call Broker before it touches them.
 */
using System.Text.Json.Nodes;
using Kiln.App;
using Kiln.Core;
using Kiln.Input;
using Mewpan.Tests.TestSupport;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Services;

/// <summary>The advert managers and placements against the desktop advertising service.</summary>
public sealed class AdvertTests : IDisposable
{
    private const string Video = "6a1f0c3b9d2e4a02";
    private const string Gacha = "6a1f0c3b9d2e4a01";
    /// <summary>
    /// Frames in one second, matching the 1/60 s step of ServiceWorld.Frames; the two must change
    /// together.
    /// </summary>
    private const int Second = 60;

    private ServiceWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>A started broker with its managers, adverts loading at once and counting down <paramref name="countdown"/> s.</summary>
    private AdBroker Broker(double fill = 1, int countdown = 2)
    {
        // Static state outlives a world, so it is reset before the next one is built.
        GameStatics.Reset();
        // Numbers travel as text here, and the invariant culture keeps the decimal point of a fill
        // such as 0.5 on any machine's locale.
        _world = new ServiceWorld(settings: new Dictionary<string, string>
        {
            ["MEWPAN_AD_LATENCY_MS"] = "0",
            ["MEWPAN_AD_FILL"] = fill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["MEWPAN_AD_COUNTDOWN_S"] = countdown.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["MEWPAN_ACCOUNT_LATENCY_MS"] = "0",
        });
        Rng.InitState(7);
        var broker = _world.Add<AdBroker>("AdBroker");
        _world.FramesUntil(() => AdBroker.video_ad is not null);
        // At fill 0 no advert loads, so this wait would use up its 120 frames and fail the test.
        if (fill > 0)
        {
            _world.FramesUntil(() => AdBroker.video_ad!.IsVideoReady() && AdBroker.gacha_ad!.IsVideoReady() && AdBroker.interstitial_ad!.Interstitial_Ready());
        }
        return broker;
    }

    /// <summary>
    /// Rounds to whole frames: 1.1 s becomes 66 and 2.5 s becomes 150.
    /// </summary>
    private void Seconds(double s) => _world.Frames((int)Math.Round(s * Second));

    /// <summary>
    /// Goes through the overlay's transform because the button must also be found while it is
    /// inactive. Needs an advert on screen: without an overlay it throws.
    /// </summary>
    private static GameObject CloseButton() => GameObject.Find("ad_overlay")!.transform.Find("btn_close")!.gameObject;

    [Fact]
    public void Failed_loads_wait_2_4_8_16_32_then_64_seconds_and_a_success_resets_the_count()
    {
        Broker(fill: 0);
        var video = AdBroker.video_ad!;
        // Adds up to 191 s, one second past the eighth failure.
        Seconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        // Eight lines are the first four failures of two units. Both units log the same delay, so
        // it does not matter which of them comes first in a pair.
        var delays = _world.LogTexts.Where(t => t.StartsWith("LoadRewardedAd , ", StringComparison.Ordinal)).Take(8).ToList();
        // The gacha manager fails on its own unit at the same pace: only half the lines are the general one's.
        var expected = new[] { "2", "2", "4", "4", "8", "8", "16", "16" }.Select(d => "LoadRewardedAd , " + d);
        Assert.Equal(expected, delays);
        Assert.Contains("LoadRewardedAd , 64", _world.LogTexts);
        // The seventh failure would ask for 128 s if the doubling went on, so the missing line
        // proves the cap at 64.
        Assert.DoesNotContain(_world.LogTexts, t => t == "LoadRewardedAd , 128");
        // Failures at 0, 2, 6, 14, 30, 62, 126 and 190 s.
        Assert.Equal(8, video.retryAttempt);

        // The new fill counts only from the next attempt. The failure at 190 s set a 64 s wait, so
        // that attempt comes at about 254 s; 65 s more from 191 s reaches 256 s and covers it.
        Settings.Current = Settings.FromValues(new Dictionary<string, string> { ["MEWPAN_AD_LATENCY_MS"] = "0", ["MEWPAN_AD_FILL"] = "1" });
        Seconds(65);
        Assert.Equal(0, video.retryAttempt);
        Assert.True(video.IsVideoReady());
    }

    [Fact]
    public void A_completed_advert_calls_back_true_then_false_and_only_the_showing_units_callback()
    {
        Broker();
        var calls = new List<(string Who, bool Ok)>();
        // The video unit gets a callback but is not shown, so an entry from it would mean that the
        // units share their callbacks.
        AdBroker.video_ad!.callback = ok => calls.Add(("video", ok));
        AdBroker.gacha_ad!.ShowVideoAd(ok => calls.Add(("gacha", ok)));
        Assert.True(AdSdk.IsShowingFullScreenAd);
        Assert.NotNull(GameObject.Find("ad_overlay"));
        Assert.True(Kiln.Audio.AudioListener.pause, "the game's sound plays on under the advert");
        Seconds(1);
        Assert.Empty(calls);
        Assert.False(CloseButton().activeSelf);
        // Brings the total to 2.1 s, just past the 2 s countdown, when the reward and the close
        // button appear.
        Seconds(1.1);
        Assert.Equal(new[] { ("gacha", true) }, calls);
        Assert.True(CloseButton().activeSelf);
        AdSdk.CloseShowingAdvert();
        _world.Frames(2);
        // A completed advert calls back twice, true at the end of the countdown and false on
        // closing, so a false alone means no reward but a false after a true does not take it
        // back.
        Assert.Equal(new[] { ("gacha", true), ("gacha", false) }, calls);
        Assert.False(AdSdk.IsShowingFullScreenAd);
        Assert.False(Kiln.Audio.AudioListener.pause);
        // The gacha unit reloads; the general one never heard anything.
        _world.Frames(3);
        Assert.True(AdBroker.gacha_ad.IsVideoReady());
    }

    [Fact]
    public void Escape_before_the_end_gives_only_the_close_and_a_second_advert_while_one_is_up_is_refused_once()
    {
        Broker(countdown: 5);
        var calls = new List<bool>();
        AdBroker.video_ad!.ShowVideoAd(calls.Add);
        var gacha = new List<bool>();
        // The gacha advert is ready, so the refusal below comes from the advert already on screen
        // and not from a missing load.
        Assert.True(AdBroker.gacha_ad!.IsVideoReady());
        AdBroker.gacha_ad.ShowVideoAd(gacha.Add);
        _world.Frames(3);
        Assert.Equal(new[] { false }, gacha);
        Seconds(1);
        // Pressed about 1 s into a 5 s countdown, so the reward is not yet earned.
        InputState.TapKey(KeyCode.Escape);
        _world.Frames(2);
        Assert.Equal(new[] { false }, calls);
        // Runs past the point where the countdown would have ended, to show that no late true
        // follows the close.
        Seconds(6);
        Assert.Equal(new[] { false }, calls);
        Assert.Equal(new[] { false }, gacha);
    }

    [Fact]
    public void The_interstitials_close_callback_is_raised_once_and_at_once_when_none_is_ready()
    {
        Broker();
        int closed = 0;
        AdBroker.interstitial_ad!.ShowInterstitial(() => closed++);
        Assert.Equal(0, closed);
        Seconds(2.5);
        Assert.True(CloseButton().activeSelf, "an interstitial may be closed early");
        AdSdk.CloseShowingAdvert();
        _world.Frames(3);
        Assert.Equal(1, closed);
        // The stored callback is cleared after its run, so a later close cannot raise it again.
        Assert.Null(AdBroker.interstitial_ad.close_ad);

        Broker(fill: 0);
        int direct = 0;
        // No frame is stepped before the check: with nothing to show, the callback must run inside
        // the call itself, or a caller waiting for it would hang.
        AdBroker.interstitial_ad!.ShowInterstitial(() => direct++);
        Assert.Equal(1, direct);
    }

    [Fact]
    public void A_banner_that_fails_to_load_shows_its_toast_and_a_loaded_one_is_a_black_strip_at_the_bottom()
    {
        Broker(fill: 0);
        _world.Frames(3);
        Assert.Contains("Toast仅在Android设备上可用：加载横幅广告失败,204,No fill", _world.LogTexts);
        AdBroker.banner_ad!.ShowBanner();
        _world.Frames(3);
        // Passes both when no banner object was made and when one exists but is inactive.
        Assert.False(GameObject.Find("ad_banner")?.activeSelf ?? false, "no advert, no empty strip");

        Broker();
        AdBroker.banner_ad!.ShowBanner();
        _world.Frames(3);
        var strip = GameObject.Find("ad_banner/strip")!;
        Assert.Equal(Color.black, strip.GetComponent<Kiln.Gui.Image>()!.color);
        var layout = AdBroker.banner_ad.GetBannerLayout();
        // Compared to one decimal place: centred at x = 540 on a width of 1080, with the largest y
        // at the design height, which is the bottom edge.
        Assert.Equal(1080f / 2, layout.center.X, 1);
        Assert.Equal(Screen.DesignHeight, layout.yMax, 1);
        AdBroker.banner_ad.HideBanner();
        Assert.False(GameObject.Find("ad_banner")?.activeSelf ?? false);
    }

    [Fact]
    public void The_app_open_advert_shows_on_a_return_to_the_app_but_not_in_the_cold_start_nor_after_our_own_advert()
    {
        var broker = Broker();
        Assert.True(AdBroker.open_ad!.AdIsReady());
        // Raises the cold-start flag by hand. The advert is ready, as checked above, so only the
        // flag can keep this resume from showing it.
        broker.cool_boot = true;
        _world.Engine.SetPaused(true);
        _world.Engine.SetPaused(false);
        Assert.False(AdSdk.IsShowingFullScreenAd);
        _world.Frames(1);

        AdBroker.video_ad!.ShowVideoAd(_ => { });
        AdSdk.CloseShowingAdvert();
        Assert.False(AdSdk.IsShowingFullScreenAd, "closing a rewarded advert resumed into an app-open advert");

        // A plain pause and resume shows the advert at once, which proves that it was held back in
        // the two cases above and not merely unavailable.
        _world.Engine.SetPaused(true);
        _world.Engine.SetPaused(false);
        Assert.True(AdSdk.IsShowingFullScreenAd);
    }

    [Fact]
    public void A_rewarded_placement_counts_reports_saves_and_grants_once()
    {
        Broker();
        var kit = new GameObject("Gatekit").AddComponent<GameGatekit>();
        kit.gameObject.AddComponent<GameEventManager>().sdk = kit;
        bool ready = false;
        kit.callback = () => ready = true;
        // Waits for the kit's own callback before an advert is shown, because the events checked
        // at the end go out through this kit.
        _world.FramesUntil(() => ready);
        // Uneven starting counts make each step visible: clicks go from 4 to 5 when the advert is
        // shown, finishes from 2 to 3 when it completes.
        GameData.player_data = new PlayerData { ad_click_time = 4, ad_finish_count = 2 };
        var touchable = new List<bool>();
        int granted = 0;

        Assert.True(AdPlacement.ShowRewarded(AdBroker.video_ad, "无广告", () => granted++, touchable.Add));
        // Counted and saved before the advert shows, so closing the window now loses nothing.
        var saved = JsonNode.Parse(File.ReadAllText(DataManager.save_path))!;
        Assert.Equal(5, (long)saved["ad_click_time"]!);
        Seconds(2.2);
        AdSdk.CloseShowingAdvert();
        _world.Frames(2);

        Assert.Equal(1, granted);
        // Input is locked on showing and released by both callbacks, the reward and the close. The
        // grant hangs on the reward alone, so it stays at one.
        Assert.Equal(new[] { false, true, true }, touchable);
        Assert.Equal(3, GameData.player_data.ad_finish_count);
        var events = File.ReadAllLines(Path.Combine(_world.DataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Contains(events, e => e.ToJsonString().Contains("\"ad_impression\""));
        // Single also fails on a second revenue report, which Contains would let through.
        var revenue = events.Single(e => e.ToJsonString().Contains("\"ad_format\""));
        Assert.Contains("\"ad_source\":\"" + Video + "\"", revenue.ToJsonString());

        // With no advert ready the placement only says so.
        GameStatics.Reset();
        AdBroker.video_ad = null;
        Assert.False(AdPlacement.ShowRewarded(AdBroker.video_ad, "无广告", () => granted++));
        Assert.Contains("Toast仅在Android设备上可用：暂无广告", _world.LogTexts);
        Assert.Equal(1, granted);
    }
}
