namespace PlatformSdk.Ads;

/// <summary>The kinds of full-window advert; each has its own format name in revenue reports.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    AppOpen,
}
