using System.Runtime.CompilerServices;
using Kiln;
using Kiln.App;

namespace PlatformSdk.Ads;

/// <summary>
/// The desktop advertising service. It initialises after a short delay and raises its events on
/// the main thread, at the routine point of a later frame.
/// </summary>
public static class AdSdk
{
    /// <summary>The short name the service reports itself by in revenue analytics.</summary>
    public const string PlatformName = "desktop";

    private static readonly ConditionalWeakTable<Engine, AdSession> s_sessions = new();

    // One session per engine: handlers of an earlier run never hear a later one.
    private static AdSession Session => s_sessions.GetValue(Engine.Current, static _ => new AdSession());

    /// <summary>Raised once initialisation has finished.</summary>
    public static event Action? Initialized
    {
        add => Session.Initialized += value;
        remove => Session.Initialized -= value;
    }

    public static bool IsInitialized => Session.IsInitialized;

    /// <summary>Devices that always get test adverts (none on the desktop; kept for the same call order).</summary>
    public static IReadOnlyList<string> TestDeviceIds => Session.TestDeviceIds;

    public static void SetTestDeviceIds(IEnumerable<string> ids) => Session.TestDeviceIds = ids.ToArray();

    public static void Initialize()
    {
        var session = Session;
        Kiln.Coroutines.DelayedCall.Schedule(Settings.Value(AdSdkSettings.LatencyMs), () =>
        {
            session.IsInitialized = true;
            session.RaiseInitialized();
        });
    }
}
