/*
 * Turns each game moment into a named event and hands it to the account bridge in sdk. The moment
 * methods choose the name and parameters, then go through FB_UpdateEvent or FireBase_UpdateEvent,
 * which drop the event with a warning when there is no bridge. The class keeps no count or
 * history, so a method sends on every call and the caller decides what is the first, the third or
 * the right minute. Awake publishes the instance in Game_Event and keeps its object across scene
 * loads.
 */
namespace Mewpan;

/// <summary>The game's one place for analytics: game moments become Facebook and Firebase events sent through the account bridge.</summary>
public sealed class GameEventManager : Behaviour
{
    /// <summary>
    /// The names from here down to EVENT_NAME_AD_IMPRESSION go out through FB_UpdateEvent. The
    /// services group reports by these texts, so changing one begins a separate series.
    /// </summary>
    public const string EVENT_NAME_ACTIVATED_APP = "fb_mobile_activate_app";
    public const string EVENT_NAME_COMPLETED_REGISTRATION = "fb_mobile_complete_registration";
    public const string EVENT_NAME_VIEWED_CONTENT = "fb_mobile_content_view";
    public const string EVENT_NAME_SEARCHED = "fb_mobile_search";
    public const string EVENT_NAME_COMPLETED_TUTORIAL = "fb_mobile_tutorial_completion";
    public const string EVENT_NAME_ADDED_TO_CART = "fb_mobile_add_to_cart";
    public const string EVENT_NAME_ADDED_PAYMENT_INFO = "fb_mobile_add_payment_info";
    public const string EVENT_NAME_ACHIEVED_LEVEL = "fb_mobile_level_achieved";
    public const string EVENT_NAME_UNLOCKED_ACHIEVEMENT = "fb_mobile_achievement_unlocked";
    public const string EVENT_NAME_SCHEDULE = "Schedule";
    public const string EVENT_NAME_START_TRIAL = "StartTrial";
    public const string EVENT_NAME_SUBMIT_APPLICATION = "SubmitApplication";
    public const string EVENT_NAME_AD_IMPRESSION = "AdImpression";
    /// <summary>
    /// This name and the three below go out through FireBase_UpdateEvent. It differs from the
    /// "AdImpression" sent to Facebook, so the two constants cannot be swapped.
    /// </summary>
    public const string AD_IMPRESSION = "ad_impression";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_END = "level_end";
    public const string TUTORIAL_COMPLETE = "tutorial_complete";

    /// <summary>The mediation platform's short name sent with advert revenue.</summary>
    public static readonly Setting<string> AdPlatform = new("MEWPAN_AD_PLATFORM", PlatformSdk.Ads.AdSdk.PlatformName,
        static (string s, out string v) =>
        {
            // An out parameter must be set on every path, so v is filled even when the check fails
            // and the result alone tells whether the name is valid. One to 32 characters of a-z,
            // 0-9, '-' and '_' pass: "my-ads_2" does, "MyAds" does not.
            v = s;
            return s.Length is > 0 and <= 32 && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');
        }, "a short lowercase name");

    public static GameEventManager? Game_Event;

    /// <summary>The account bridge, wired in the scene.</summary>
    public GameGatekit? sdk;

    protected override void Awake()
    {
        Game_Event = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A newer instance may have taken the slot in its own Awake; destroying the older one must
        // not clear it.
        if (ReferenceEquals(Game_Event, this))
        {
            Game_Event = null;
        }
    }

    public void OpenApp() => FB_UpdateEvent(EVENT_NAME_ACTIVATED_APP, 0, null);

    public void LoginSucc() => FB_UpdateEvent(EVENT_NAME_COMPLETED_REGISTRATION, 1, Empty("REGISTRATION_METHOD"));

    public void FirstClickStartLv() => FireBase_UpdateEvent(LEVEL_START, null);

    public void FirstFinishLv()
    {
        FireBase_UpdateEvent(LEVEL_END, null);
        FB_UpdateEvent(EVENT_NAME_ACHIEVED_LEVEL, 0, null);
    }

    public void FinishTutorial()
    {
        FireBase_UpdateEvent(TUTORIAL_COMPLETE, null);
        FB_UpdateEvent(EVENT_NAME_COMPLETED_TUTORIAL, 1, Empty("SUCCESS"));
    }

    /// <summary>A rewarded advert is about to be shown; <paramref name="num"/> is the player's finished adverts + 1.</summary>
    public void OnClick_ADButton(int num)
    {
        // Goes out for every advert, under the name FirstFinishLv also uses; the AD_TYPE key tells
        // them apart. The switch adds a second event at exactly 3, 5 and 10, so num 4 sends one
        // event and num 5 sends two.
        FB_UpdateEvent(EVENT_NAME_ACHIEVED_LEVEL, 1, Empty("AD_TYPE"));
        switch (num)
        {
            case 3:
                OnClick_ADButton_ThreeTime();
                break;
            case 5:
                OnClick_ADButton_FiveTime();
                break;
            case 10:
                OnClick_ADButton_TenTime();
                break;
        }
    }

    public void OnClick_ADButton_ThreeTime() => FB_UpdateEvent(EVENT_NAME_AD_IMPRESSION, 1, Empty("AD_TYPE"));

    public void OnClick_ADButton_FiveTime() => FB_UpdateEvent(EVENT_NAME_ADDED_PAYMENT_INFO, 1, Empty("SUCCESS"));

    public void OnClick_ADButton_TenTime()
        => FB_UpdateEvent(EVENT_NAME_ADDED_TO_CART, 3, Empty("CONTENT_TYPE", "CONTENT", "CURRENCY"));

    /// <summary>
    /// Shares its event name with FinishTutorial. CONTENT_ID, holding the serial, marks this one,
    /// while the tutorial sends SUCCESS.
    /// </summary>
    public void OnClick_UnLockFashion(string serial)
        => FB_UpdateEvent(EVENT_NAME_COMPLETED_TUTORIAL, 1, new Dictionary<string, string> { ["CONTENT_ID"] = serial });

    public void GamePlayThreeMin() => FB_UpdateEvent(EVENT_NAME_SCHEDULE, 0, null);

    public void GamePlayFiveMin() => FB_UpdateEvent(EVENT_NAME_SEARCHED, 3, Empty("CONTENT_TYPE", "SEARCH_STRING", "SUCCESS"));

    public void GamePlayTenMin() => FB_UpdateEvent(EVENT_NAME_START_TRIAL, 2, Empty("ORDER_ID", "CURRENCY"));

    public void LoginLimitTwoDay() => FB_UpdateEvent(EVENT_NAME_SUBMIT_APPLICATION, 0, null);

    public void LoginLimitThreeDay() => FB_UpdateEvent(EVENT_NAME_UNLOCKED_ACHIEVEMENT, 1, Empty("DESCRIPTION"));

    public void LoginLimitSevenDay() => FB_UpdateEvent(EVENT_NAME_VIEWED_CONTENT, 3, Empty("CONTENT_TYPE", "CONTENT", "CURRENCY"));

    /// <summary>
    /// AdRevenue sends the same event name with parameters; this one carries none.
    /// </summary>
    public void FinishGetADReward() => FireBase_UpdateEvent(AD_IMPRESSION, null);

    /// <summary>The advertising service reported paid revenue for an advert.</summary>
    public void AdRevenue(string ad_format, string ad_unit, double revenue)
    {
        // Keys go out in this order.
        var parameters = new Dictionary<string, object>
        {
            ["ad_format"] = ad_format,
            ["ad_source"] = ad_unit,
            ["ad_platform"] = Settings.Value(AdPlatform),
            ["ad_unit_name"] = "",
            ["currency"] = "USD",
            ["value"] = revenue,
        };
        // The revenue goes out unconverted beside the fixed currency "USD", so the caller must
        // pass an amount in dollars. It stays a double, which is why this dictionary holds objects
        // and not strings.
        FireBase_UpdateEvent(AD_IMPRESSION, parameters);
    }

    /// <summary>
    /// The calls in this class pass as value the number of their parameters: 0 with null, 1 with
    /// one key, 3 with three. Keep the two in step when adding a key.
    /// </summary>
    public void FB_UpdateEvent(string event_name, double value, Dictionary<string, string>? parameters)
    {
        if (sdk == null)
        {
            Debug.LogWarning("GameEventManager has no account bridge: " + event_name + " not sent");
            return;
        }
        sdk.FackBookUpdateEvent(event_name, value, parameters);
    }

    /// <summary>
    /// Takes no separate value, unlike the Facebook path; an amount travels among the parameters,
    /// as in AdRevenue.
    /// </summary>
    public void FireBase_UpdateEvent(string event_name, Dictionary<string, object>? parameters)
    {
        if (sdk == null)
        {
            Debug.LogWarning("GameEventManager has no account bridge: " + event_name + " not sent");
            return;
        }
        sdk.FireBaseUpdateEvent(event_name, parameters);
    }

    private static Dictionary<string, string> Empty(params string[] keys)
    {
        var d = new Dictionary<string, string>(keys.Length);
        foreach (var k in keys)
        {
            // The indexer overwrites, so a key given twice ends up as one entry where Add would
            // throw.
            d[k] = "";
        }
        return d;
    }
}
