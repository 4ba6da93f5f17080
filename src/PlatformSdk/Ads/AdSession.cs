using Kiln;
using Kiln.App;

namespace PlatformSdk.Ads;

/// <summary>What the advertising service knows during one engine's run.</summary>
internal sealed class AdSession
{
    public AdSession()
    {
        Rewarded = new FullScreenAds(this, AdKind.Rewarded);
        Interstitial = new FullScreenAds(this, AdKind.Interstitial);
        AppOpen = new FullScreenAds(this, AdKind.AppOpen);
        Banner = new BannerAds();
    }

    public event Action? Initialized;

    public bool IsInitialized;

    public IReadOnlyList<string> TestDeviceIds = Array.Empty<string>();

    public FullScreenAds Rewarded { get; }

    public FullScreenAds Interstitial { get; }

    public FullScreenAds AppOpen { get; }

    public BannerAds Banner { get; }

    /// <summary>The full-window advert on screen, or null.</summary>
    public AdOverlay? Showing { get; private set; }

    /// <summary>True while the game is being resumed by the close of one of our own adverts.</summary>
    public bool ResumingFromAdvert { get; private set; }

    public void RaiseInitialized() => Initialized?.Invoke();

    /// <summary>
    /// Puts the advert over the game. Like a phone's advert, it takes the app away from the game:
    /// the game is paused (and its sound muted) until the advert closes.
    /// </summary>
    public void Show(FullScreenAds ads, AdInfo info)
    {
        var engine = Engine.Current;
        Showing = AdOverlay.Open(ads, info, Settings.Value(AdSdkSettings.CountdownSeconds), () =>
        {
            Showing = null;
            AdSdk.RaiseMuted(false);
            ResumingFromAdvert = true;
            try
            {
                engine.SetPaused(false);
            }
            finally
            {
                ResumingFromAdvert = false;
            }
            ads.RaiseHidden(info);
        });
        AdSdk.RaiseMuted(true);
        engine.SetPaused(true);
        ads.RaiseDisplayed(info);
    }
}
