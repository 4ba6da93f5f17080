using PlatformSdk.Ads;

namespace Mewpan;

/// <summary>Starts the advertising service and owns the advert managers (scene object "AdBroker").</summary>
public sealed class AdBroker : Behaviour
{
    public string gacha_ad_unit_id = Settings.Value(AdUnitSettings.Gacha);
    public string video_ad_unit_id = Settings.Value(AdUnitSettings.Video);
    public string open_ad_unit_id = Settings.Value(AdUnitSettings.Open);
    public string banner_ad_unit_id = Settings.Value(AdUnitSettings.Banner);
    public string interstital_ad_unit_id = Settings.Value(AdUnitSettings.Interstitial);

    /// <summary>True from creation until the component's first frame: the app is in its cold start.</summary>
    public bool cool_boot;

    /// <summary>The boot sequence's continuation: raised once on the next frame after it is set, then cleared.</summary>
    public Action? openad_succ;

    private bool _listening;

    protected override void Awake()
    {
        cool_boot = true;
        DontDestroyOnLoad(gameObject);
        AdSdk.Initialized += OnSdkInitialized;
        _listening = true;
        AdSdk.SetTestDeviceIds(Array.Empty<string>());
        AdSdk.Initialize();
    }

    public void SetOpenAdSuccCallBack(Action cb) => openad_succ = cb;

    protected override void Update()
    {
        cool_boot = false;
        if (openad_succ is not null)
        {
            // Cleared first, so a continuation may set the next one.
            var cb = openad_succ;
            openad_succ = null;
            cb();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log((paused ? "OnApplicationPause" : "OnApplicationResume") + " cool_boot " + cool_boot);
        if (!paused && !cool_boot)
        {
            ShowOpenAdIfReady();
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            AdSdk.Initialized -= OnSdkInitialized;
            _listening = false;
        }
    }

    private void OnSdkInitialized()
    {
        Debug.Log("AdBroker init succ");
        CreateManagers();
    }

    // TODO(adverts): create the banner, interstitial, general rewarded and gacha rewarded managers
    // here, in that order, with their unit ids, into the class-wide slots.
    private void CreateManagers()
    {
    }

    // TODO(adverts): call the app-open manager's ShowAdIfReady once the open_ad slot exists.
    private void ShowOpenAdIfReady()
    {
    }
}
