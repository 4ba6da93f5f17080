using System.Runtime.CompilerServices;
using Kiln;
using Kiln.App;

namespace PlatformSdk.Ads;

/// <summary>
/// The desktop advertising service. It initialises after a short delay, loads adverts per ad unit
/// (latency and fill are settings), shows full-window adverts and banners drawn by the engine's
/// built-in UI, and raises its events on the main thread at the routine point of a later frame.
/// </summary>
public static class AdSdk
{
    /// <summary>The short name the service reports itself by in revenue analytics.</summary>
    public const string PlatformName = "desktop";

    /// <summary>The network that serves the desktop's adverts, as revenue reports name it.</summary>
    public const string NetworkName = "desktop-house";

    private static readonly ConditionalWeakTable<Engine, AdSession> s_sessions = new();

    // One session per engine: handlers of an earlier run never hear a later one.
    private static AdSession Session => s_sessions.GetValue(Engine.Current, static _ => new AdSession());

    /// <summary>Raised once initialisation has finished.</summary>
    public static event Action? Initialized
    {
        add => Session.Initialized += value;
        remove => Session.Initialized -= value;
    }

    /// <summary>Raised with true when a full-window advert takes the screen (the game's sound should go quiet) and false when it leaves.</summary>
    public static event Action<bool>? MuteRequested;

    public static bool IsInitialized => Session.IsInitialized;

    /// <summary>Devices that always get test adverts (none on the desktop; kept for the same call order).</summary>
    public static IReadOnlyList<string> TestDeviceIds => Session.TestDeviceIds;

    public static void SetTestDeviceIds(IEnumerable<string> ids) => Session.TestDeviceIds = ids.ToArray();

    public static FullScreenAds Rewarded => Session.Rewarded;

    public static FullScreenAds Interstitial => Session.Interstitial;

    public static FullScreenAds AppOpen => Session.AppOpen;

    public static BannerAds Banner => Session.Banner;

    /// <summary>True while a full-window advert is on screen.</summary>
    public static bool IsShowingFullScreenAd => Session.Showing is not null;

    /// <summary>
    /// True during the resume that closing one of our adverts causes, so the game can tell it from
    /// the player coming back to the app.
    /// </summary>
    public static bool IsResumingFromAdvert => Session.ResumingFromAdvert;

    public static void Initialize()
    {
        var session = Session;
        Kiln.Coroutines.DelayedCall.Schedule(Settings.Value(AdSdkSettings.LatencyMs), () =>
        {
            session.IsInitialized = true;
            session.RaiseInitialized();
        });
    }

    /// <summary>Closes the full-window advert on screen as its viewer would (tests, and the window closing).</summary>
    public static void CloseShowingAdvert() => Session.Showing?.Close();

    internal static void RaiseMuted(bool muted) => MuteRequested?.Invoke(muted);
}
