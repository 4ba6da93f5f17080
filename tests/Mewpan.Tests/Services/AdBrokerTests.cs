/*
 * Drives an AdBroker inside a ServiceWorld frame by frame and checks its one-shot app-open
 * callback, the delayed start of the advertising service and the log lines of a pause and resume.
 * Each test builds its own world, so the log it searches holds no lines of another test.
 */
using Kiln.Core;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Services;

public class AdBrokerTests
{
    [Fact]
    public void OpenAdSucc_Should_RunOnceOnTheNextFrame_AfterItIsSet()
    {
        using var world = new ServiceWorld();
        var broker = world.Add<AdBroker>("AdBroker");
        int calls = 0;
        broker.SetOpenAdSuccCallBack(() => calls++);
        Assert.True(broker.cool_boot);
        Assert.Equal(0, calls);

        world.Frames(1);
        Assert.Equal(1, calls);
        Assert.False(broker.cool_boot);
        Assert.Null(broker.openad_succ);
        world.Frames(3);
        Assert.Equal(1, calls);

        // Assigning the field directly, without the setter, still gets one run: 1 + 10 = 11, where
        // two runs would give 21.
        broker.openad_succ = () => calls += 10;
        world.Frames(2);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void AdvertService_Should_InitialiseAfterItsLatency_AndBeHeardOnce()
    {
        using var world = new ServiceWorld(settings: new Dictionary<string, string> { ["MEWPAN_AD_LATENCY_MS"] = "100" });
        world.Add<AdBroker>("AdBroker");
        Assert.False(AdSdk.IsInitialized);
        Assert.Empty(AdSdk.TestDeviceIds);
        // Five frames of 1/60 s are about 83 ms, short of the 100 ms latency, so the line must not
        // be there yet.
        world.Frames(5);
        Assert.DoesNotContain("AdBroker init succ", world.LogTexts);
        world.FramesUntil(() => world.LogTexts.Contains("AdBroker init succ"), max: 10);
        world.Frames(30);
        Assert.Single(world.LogTexts, t => t == "AdBroker init succ");
        Assert.True(AdSdk.IsInitialized);
    }

    [Fact]
    public void PauseAndResume_Should_LogTheColdStartFlag()
    {
        using var world = new ServiceWorld();
        world.Add<AdBroker>("AdBroker");
        world.Engine.SetPaused(true);
        world.Frames(1);
        world.Engine.SetPaused(false);
        Assert.Contains("OnApplicationPause cool_boot True", world.LogTexts);
        Assert.Contains("OnApplicationResume cool_boot False", world.LogTexts);
    }
}
