using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>
/// Rewarded adverts of one ad unit. It keeps an advert loaded (reloading after every show and,
/// with back-off, after every failure) and reports to the current requester's callback: true when
/// the reward is earned, false when the advert closes or cannot show.
/// </summary>
public sealed class AppVideoManager
{
    public string adUnitId;
    public int retryAttempt;
    public Action<bool>? callback;

    public AppVideoManager(string adUnitId)
    {
        this.adUnitId = adUnitId;
        var ads = AdSdk.Rewarded;
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.DisplayFailed += OnDisplayFailed;
        ads.Hidden += OnHidden;
        ads.RewardReceived += OnRewardReceived;
        ads.RevenuePaid += OnRevenuePaid;
        LoadRewardedAd();
    }

    public bool IsVideoReady() => AdSdk.Rewarded.IsReady(adUnitId);

    /// <summary>Shows the advert when one is ready; otherwise nothing happens and the callback is not called.</summary>
    public void ShowVideoAd(Action<bool> cb)
    {
        callback = cb;
        if (IsVideoReady())
        {
            AdSdk.Rewarded.Show(adUnitId);
        }
    }

    public void LoadRewardedAd() => AdSdk.Rewarded.Load(adUnitId);

    private void OnLoaded(string unit, AdInfo info)
    {
        if (unit == adUnitId)
        {
            retryAttempt = 0;
        }
    }

    private void OnLoadFailed(string unit, AdError error)
    {
        if (unit != adUnitId)
        {
            return;
        }
        AdBackoff.ReloadLater(ref retryAttempt, "LoadRewardedAd , {0}", LoadRewardedAd);
    }

    private void OnDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (unit == adUnitId)
        {
            LoadRewardedAd();
            callback?.Invoke(false);
        }
    }

    private void OnHidden(string unit, AdInfo info)
    {
        if (unit == adUnitId)
        {
            LoadRewardedAd();
            callback?.Invoke(false);
        }
    }

    private void OnRewardReceived(string unit, AdInfo info)
    {
        if (unit == adUnitId)
        {
            callback?.Invoke(true);
        }
    }

    private void OnRevenuePaid(string unit, AdInfo info)
    {
        if (unit == adUnitId)
        {
            GameEventManager.Game_Event?.AdRevenue(info.Format, info.AdUnitId, info.Revenue);
        }
    }
}
