using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>The full-window advert between a won level and the next, on one ad unit; kept loaded like the rewarded ones.</summary>
public sealed class AppInterstitialManager
{
    public string interstitial_ad_unit_id;
    public int retryAttempt;
    public Action? close_ad;

    public AppInterstitialManager(string adUnitId)
    {
        interstitial_ad_unit_id = adUnitId;
        var ads = AdSdk.Interstitial;
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.DisplayFailed += OnDisplayFailed;
        ads.Hidden += OnHidden;
        ads.RevenuePaid += OnRevenuePaid;
        LoadInterstitial();
    }

    public bool Interstitial_Ready() => AdSdk.Interstitial.IsReady(interstitial_ad_unit_id);

    /// <summary>Shows the advert and raises <paramref name="cb"/> when it closes; with none ready, raises it at once.</summary>
    public void ShowInterstitial(Action cb)
    {
        if (Interstitial_Ready())
        {
            close_ad = cb;
            AdSdk.Interstitial.Show(interstitial_ad_unit_id);
        }
        else
        {
            cb();
        }
    }

    public void LoadInterstitial() => AdSdk.Interstitial.Load(interstitial_ad_unit_id);

    private void OnLoaded(string unit, AdInfo info)
    {
        if (unit == interstitial_ad_unit_id)
        {
            retryAttempt = 0;
        }
    }

    private void OnLoadFailed(string unit, AdError error)
    {
        if (unit != interstitial_ad_unit_id)
        {
            return;
        }
        AdBackoff.ReloadLater(ref retryAttempt, "LoadInterstitial {0}", LoadInterstitial);
    }

    // A display failure also lets the waiting requester go on (the next level starts), else the
    // player would be left waiting for a close that never comes.
    private void OnDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (unit == interstitial_ad_unit_id)
        {
            LoadInterstitial();
            RaiseClose();
        }
    }

    private void OnHidden(string unit, AdInfo info)
    {
        if (unit == interstitial_ad_unit_id)
        {
            LoadInterstitial();
            RaiseClose();
        }
    }

    private void RaiseClose()
    {
        var cb = close_ad;
        close_ad = null;
        cb?.Invoke();
    }

    private void OnRevenuePaid(string unit, AdInfo info)
    {
        if (unit == interstitial_ad_unit_id)
        {
            GameEventManager.Game_Event?.AdRevenue(info.Format, info.AdUnitId, info.Revenue);
        }
    }
}
