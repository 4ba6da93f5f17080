/*
 * Keeps one app-open advert in supply: the constructor requests the first, and closing a shown one
 * requests the next.
 */
using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>The advert shown when the player comes back to the app, on one ad unit.</summary>
public sealed class AppOpenManager
{
    public string open_ad_unit_id;

    public AppOpenManager(string adUnitId)
    {
        open_ad_unit_id = adUnitId;
        AdSdk.AppOpen.Hidden += OnHidden;
        AdSdk.AppOpen.Load(adUnitId);
    }

    public bool AdIsReady() => AdSdk.AppOpen.IsReady(open_ad_unit_id);

    public void ShowAdIfReady()
    {
        if (AdIsReady())
        {
            AdSdk.AppOpen.Show(open_ad_unit_id);
        }
        else
        {
            // With none ready nothing is shown. This call only requests a load, so a later call
            // can show the advert, including after an earlier load failed.
            AdSdk.AppOpen.Load(open_ad_unit_id);
        }
    }

    private void OnHidden(string unit, AdInfo info)
    {
        if (unit == open_ad_unit_id)
        {
            AdSdk.AppOpen.Load(open_ad_unit_id);
        }
    }
}
