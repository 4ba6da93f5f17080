using Kiln.App;
using Kiln.Coroutines;
using Kiln.Core;

namespace PlatformSdk.Ads;

/// <summary>
/// One kind of full-window advert (rewarded, interstitial or app-open): loads per ad unit, readiness,
/// showing, and the events of every unit. Handlers get the unit id first and must check it is theirs.
/// Loads answer after the latency setting and succeed with the fill setting's probability, drawn
/// from the engine's seeded generator so runs replay.
/// </summary>
public sealed class FullScreenAds
{
    private readonly AdSession _session;
    private readonly HashSet<string> _ready = new();
    private readonly HashSet<string> _loading = new();

    internal FullScreenAds(AdSession session, AdKind kind)
    {
        _session = session;
        Kind = kind;
    }

    public AdKind Kind { get; }

    /// <summary>The format name revenue reports carry.</summary>
    public string Format => Kind switch
    {
        AdKind.Rewarded => "REWARDED",
        AdKind.Interstitial => "INTER",
        _ => "APPOPEN",
    };

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdError, AdInfo>? DisplayFailed;

    /// <summary>Rewarded adverts only: the countdown ran out, so the viewer has earned the reward.</summary>
    public event Action<string, AdInfo>? RewardReceived;

    public bool IsReady(string adUnitId) => _ready.Contains(adUnitId);

    /// <summary>Asks for an advert for the unit; one request at a time per unit, a loaded unit stays loaded.</summary>
    public void Load(string adUnitId)
    {
        if (_ready.Contains(adUnitId) || !_loading.Add(adUnitId))
        {
            return;
        }
        DelayedCall.Schedule(Settings.Value(AdSdkSettings.LatencyMs), () =>
        {
            _loading.Remove(adUnitId);
            if (Rng.value < Settings.Value(AdSdkSettings.Fill))
            {
                _ready.Add(adUnitId);
                Loaded?.Invoke(adUnitId, Info(adUnitId));
            }
            else
            {
                LoadFailed?.Invoke(adUnitId, new AdError(AdError.NoFill, "No fill"));
            }
        });
    }

    /// <summary>
    /// Shows the unit's loaded advert over the game. Refused, with a display failure on a later
    /// frame, when nothing is loaded or another full-window advert is up.
    /// </summary>
    public void Show(string adUnitId)
    {
        AdError? refusal = !_ready.Contains(adUnitId) ? new AdError(AdError.NotReady, "The advert is not loaded")
            : _session.Showing is not null ? new AdError(AdError.AlreadyShowing, "Another advert is on screen")
            : null;
        if (refusal is not null)
        {
            DelayedCall.Schedule(0, () => DisplayFailed?.Invoke(adUnitId, refusal, Info(adUnitId)));
            return;
        }
        _ready.Remove(adUnitId);
        var info = Info(adUnitId);
        _session.Show(this, info);
    }

    internal void RaiseDisplayed(AdInfo info)
    {
        Displayed?.Invoke(info.AdUnitId, info);
        RevenuePaid?.Invoke(info.AdUnitId, info);
    }

    internal void RaiseClicked(AdInfo info) => Clicked?.Invoke(info.AdUnitId, info);

    internal void RaiseReward(AdInfo info) => RewardReceived?.Invoke(info.AdUnitId, info);

    internal void RaiseHidden(AdInfo info) => Hidden?.Invoke(info.AdUnitId, info);

    // Made-up earnings in the service's currency, a little different for every advert.
    private AdInfo Info(string adUnitId)
    {
        double baseValue = Kind switch { AdKind.Rewarded => 0.012, AdKind.Interstitial => 0.006, _ => 0.003 };
        return new AdInfo(adUnitId, Format, AdSdk.NetworkName, Math.Round(baseValue * (0.75 + 0.5 * Rng.value), 6));
    }
}
