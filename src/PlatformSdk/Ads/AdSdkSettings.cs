using Kiln.App;

namespace PlatformSdk.Ads;

/// <summary>How the desktop advertising service behaves.</summary>
public static class AdSdkSettings
{
    /// <summary>Share of advert loads that succeed, 0..1.</summary>
    public static readonly Setting<double> Fill = Setting<double>.Number("MEWPAN_AD_FILL", 1, 0, 1);

    /// <summary>How long initialisation and each advert load take, in milliseconds.</summary>
    public static readonly Setting<int> LatencyMs = Setting<int>.Whole("MEWPAN_AD_LATENCY_MS", 250, 0, 60000);

    /// <summary>Seconds a full-window advert counts down before its reward (and, for a rewarded one, its close button).</summary>
    public static readonly Setting<int> CountdownSeconds = Setting<int>.Whole("MEWPAN_AD_COUNTDOWN_S", 5, 1, 120);
}
