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

    // The managers: empty until the advertising service reports that it has started.
    public static AppBannerManager? banner_ad;
    public static AppInterstitialManager? interstitial_ad;
    public static AppOpenManager? open_ad;
    public static AppVideoManager? video_ad;
    public static AppVideoManager? gacha_ad;

    private bool _listening;
    private string? _demo;

    protected override void Awake()
    {
        MewpanGame.Options.TryGetGameFlag(MewpanGame.ShowAdvertFlag, out _demo);
        cool_boot = true;
        DontDestroyOnLoad(gameObject);
        AdSdk.Initialized += OnSdkInitialized;
        AdSdk.MuteRequested += OnMuteRequested;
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
        if (_demo is not null && AdDemo.TryShow(_demo))
        {
            _demo = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log((paused ? "OnApplicationPause" : "OnApplicationResume") + " cool_boot " + cool_boot);
        // Closing one of our own adverts resumes the game too; that is not the player coming back.
        if (!paused && !cool_boot && !AdSdk.IsResumingFromAdvert)
        {
            open_ad?.ShowAdIfReady();
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            AdSdk.Initialized -= OnSdkInitialized;
            AdSdk.MuteRequested -= OnMuteRequested;
            _listening = false;
        }
    }

    // A full-window advert has the screen: the game holds its sound until it leaves.
    private static void OnMuteRequested(bool muted) => AudioListener.pause = muted;

    private void OnSdkInitialized()
    {
        Debug.Log("AdBroker init succ");
        CreateManagers();
    }

    private void CreateManagers()
    {
        banner_ad = new AppBannerManager(banner_ad_unit_id);
        interstitial_ad = new AppInterstitialManager(interstital_ad_unit_id);
        video_ad = new AppVideoManager(video_ad_unit_id);
        gacha_ad = new AppVideoManager(gacha_ad_unit_id);
        // Made too, so a player who comes back to the app sees its advert.
        open_ad = new AppOpenManager(open_ad_unit_id);
    }

    /// <summary>Empties the slots (tests start many runs in one process).</summary>
    internal static void ResetForTests()
    {
        banner_ad = null;
        interstitial_ad = null;
        open_ad = null;
        video_ad = null;
        gacha_ad = null;
    }
}
