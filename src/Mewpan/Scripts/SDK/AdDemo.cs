using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>
/// Shows one advert as soon as its manager has one ready, for looking at adverts and for scripts
/// (`--show-advert rewarded`); a rewarded one grants nothing.
/// </summary>
public static class AdDemo
{
    public static readonly string[] Kinds = { "rewarded", "interstitial", "open", "banner" };

    /// <summary>Shows the advert of that kind if its manager has one ready; true once shown.</summary>
    public static bool TryShow(string kind)
    {
        switch (kind)
        {
            case "rewarded" when AdBroker.video_ad?.IsVideoReady() == true:
                AdBroker.video_ad.ShowVideoAd(ok => Debug.Log("advert demo: rewarded callback " + ok));
                return true;
            case "interstitial" when AdBroker.interstitial_ad?.Interstitial_Ready() == true:
                AdBroker.interstitial_ad.ShowInterstitial(() => Debug.Log("advert demo: interstitial closed"));
                return true;
            case "open" when AdBroker.open_ad?.AdIsReady() == true:
                AdBroker.open_ad.ShowAdIfReady();
                return true;
            case "banner" when AdBroker.banner_ad is not null:
                AdBroker.banner_ad.ShowBanner();
                return true;
            default:
                return false;
        }
    }
}
