/*
 * Drives a single banner through the advert SDK. The constructor creates it and subscribes to the
 * shared banner events, and the public methods then forward to the SDK with the stored unit id.
 * Both handlers compare the event's unit with that id before they show a failure toast or report
 * revenue.
 */
using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>The banner at the bottom of the main menu and the in-level HUD, on one ad unit.</summary>
public sealed class AppBannerManager
{
    /// <summary>
    /// Read afresh on every call and event. Changing it redirects both, but only the constructor's
    /// id has been passed to Create.
    /// </summary>
    public string banner_ad_unit_id;

    public AppBannerManager(string adUnitId)
    {
        banner_ad_unit_id = adUnitId;
        var banner = AdSdk.Banner;
        banner.Create(adUnitId, Color.black);
        banner.LoadFailed += OnLoadFailed;
        banner.RevenuePaid += OnRevenuePaid;
    }

    public void ShowBanner() => AdSdk.Banner.Show(banner_ad_unit_id);

    public void HideBanner() => AdSdk.Banner.Hide(banner_ad_unit_id);

    public void DestroyBanner() => AdSdk.Banner.Destroy(banner_ad_unit_id);

    public void StartBannerAutoRefresh() => AdSdk.Banner.StartAutoRefresh(banner_ad_unit_id);

    public void StopBannerAutoRefresh() => AdSdk.Banner.StopAutoRefresh(banner_ad_unit_id);

    public void LoadBanner() => AdSdk.Banner.Load(banner_ad_unit_id);

    public Rect GetBannerLayout() => AdSdk.Banner.GetLayout(banner_ad_unit_id);

    public void SetBannerWidth(int width) => AdSdk.Banner.SetWidth(banner_ad_unit_id, width);

    private void OnLoadFailed(string unit, AdError error)
    {
        if (unit == banner_ad_unit_id)
        {
            Tools.ShowToast(string.Format("加载横幅广告失败,{0},{1}", error.Code, error.Message));
        }
    }

    private void OnRevenuePaid(string unit, AdInfo info)
    {
        if (unit == banner_ad_unit_id)
        {
            // With no event manager present the payment goes unreported.
            GameEventManager.Game_Event?.AdRevenue(info.Format, info.AdUnitId, info.Revenue);
        }
    }
}
