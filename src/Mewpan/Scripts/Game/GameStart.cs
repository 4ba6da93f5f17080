using Kiln.Gui;
using Kiln.Hosting;

namespace Mewpan;

/// <summary>
/// The boot component: waits for both SDKs, hands over to patching, loads the UI and the ten
/// tables while the bar fills in eleven steps, then loads the player's record and enters the
/// first level (a new player) or the menu.
/// </summary>
public sealed class GameStart : Behaviour
{
    /// <summary>Number of loads the bar counts: the UI packages and the ten tables.</summary>
    public const int LoadCount = 11;

    /// <summary>The boot progress bar, set in the scene.</summary>
    public Image loading_img = null!;

    private bool s1;
    private bool s2;
    private float counter;
    private bool patch_started;
    private int tables_answered;
    private readonly List<string> missing_tables = new();

    /// <summary>The card for tables the package lacked (null while every table has loaded).</summary>
    public MissingTablesNotice? missing_notice { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        GameData.language = (int)Application.systemLanguage;
        _ = DataManager.Init().ReadAhead();
        _ = AccountSdk.ReadAhead();
        // From the second frame, while the SDKs start: a run of one frame need not pay for it.
        DelayedCall.Schedule(0, BootWarmUp.Start);
        DelayedCall.Schedule(0, LoadingWarmUp.Start);
        s1 = false;
        s2 = false;

        var ad = GameObject.Find("AdBroker")?.GetComponent<AdBroker>();
        if (ad is null)
        {
            Debug.LogError("找不到 AdBroker");
        }
        else
        {
            ad.openad_succ = OnAdReady;
        }
        var gatekit = GameObject.Find("Gatekit")?.GetComponent<GameGatekit>();
        if (gatekit is null)
        {
            Debug.LogError("找不到 Gatekit");
        }
        else
        {
            gatekit.callback = OnAccountReady;
            gatekit.login_callback = OnLogin;
            gatekit.bind_callback = OnBind;
        }
    }

    private void OnAdReady()
    {
        StartupTimes.Mark("advert service up");
        s1 = true;
        if (s2)
        {
            StartPatch();
        }
    }

    private void OnAccountReady()
    {
        StartupTimes.Mark("account service up");
        s2 = true;
        if (s1)
        {
            StartPatch();
        }
    }

    private void StartPatch()
    {
        // Each SDK signals at most once, so this runs once; the flag guards a misbehaving SDK.
        if (patch_started)
        {
            return;
        }
        patch_started = true;
        ResManager.Init.StartPatch(LoadRes);
    }

    /// <summary>
    /// Loading stage: the UI packages and the ten tables, all read and parsed on workers at once;
    /// the UI goes in first, then each table as it arrives.
    /// </summary>
    public void LoadRes()
    {
        StartupTimes.Mark("patched");
        // Decoded on workers while the tables load, for the menu most launches end in.
        MenuKitchen.PreloadRoom();
        counter = 0;
        // The UI's reads go to the workers first: its package description is the slowest part.
        PaneManager.InitalizeAhead(Step, LoadTables);
        GameCSVTables.LoadAllAhead();
    }

    private void LoadTables()
    {
        StartupTimes.Mark("UI strings and pages");
        GameCSVTables.LoadAll(() =>
        {
            Step();
            TableAnswered();
        }, path =>
        {
            missing_tables.Add(path);
            TableAnswered();
        });
    }

    // A missing table would hold start-up for ever: once all ten have answered, the card says which.
    private void TableAnswered()
    {
        tables_answered++;
        if (tables_answered == GameCSVTables.Count && missing_tables.Count > 0)
        {
            missing_notice = MissingTablesNotice.Show(missing_tables, Step);
        }
    }

    private void Step()
    {
        counter += 1;
        if (loading_img is not null)
        {
            loading_img.fillAmount = counter / LoadCount;
        }
        if (counter == LoadCount)
        {
            LoadFinish();
        }
    }

    /// <summary>Finishing stage, in its fixed order.</summary>
    public void LoadFinish()
    {
        StartupTimes.Mark("UI and tables loaded");
        // Refused before the record is touched: a mistyped command line leaves the player's save as it was.
        if (MewpanGame.StartLevel is int asked && !CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV).GetKeys().Contains("Lv" + asked))
        {
            Application.Refuse($"{MewpanGame.LevelFlag}: the level table has no level {asked}");
            return;
        }
        LoadGameSetting();
        Kiln.Physics.Physics.LoadCollisionMatrix(ResConfig.CollisionMatrix);
        StartupTimes.Mark("tuning and collision matrix");
        var (record, is_new) = DataManager.Init().LoadData();
        StartupTimes.Mark("record read");
        GameData.player_data = record;
        if (!is_new && MewpanGame.StartLevel is null)
        {
            // The menu comes next: its cats decode on workers while the record is saved.
            MenuKitchen.Preload();
        }
        record.open_app_count = PlayerData.AddCapped(record.open_app_count, 1);
        record.last_open_time = GameTools.GetTimeNow();
        CheckOpenTimeOffset();
        var sound = GameSoundManager.sound;
        if (sound is not null)
        {
            sound.SetSoundVolume(record.sound_volume);
            sound.SetSfxVolume(record.sfx_volume);
        }
        DataManager.Init().SaveData(record);
        StartupTimes.Mark("record saved");
        if (DataManager.Init().SaveDenied is string denied)
        {
            // The folder takes new files but the record itself cannot be replaced: nothing of this run would be kept.
            Application.Refuse($"the save file '{DataManager.save_path}' cannot be replaced ({denied}); the game could save nothing: fix its permissions or choose another --data-dir");
            return;
        }
        if (MewpanGame.StartLevel is int level)
        {
            record.cur_lv = level;
            is_new = true;
        }
        // The first screens draw the UI's atlas pages: let the decodes on workers land rather than decode them again here.
        PaneManager.WhenAtlasesReady(() => EnterGame(is_new));
    }

    private static void EnterGame(bool is_new)
    {
        if (is_new)
        {
            var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
            PaneManager.OpenUI(loading);
            GameManager.Init().loadingui = loading;
            GameManager.Init().LoadSceneAsync();
        }
        else
        {
            GameManager.Init().LoadMainSceneAsync();
        }
        GameObject.Find("Gatekit")?.GetComponent<GameGatekit>()?.FreeLoginSDK();
    }

    /// <summary>Copies the tuning asset over the built-in constants; a missing asset keeps them.</summary>
    public void LoadGameSetting()
    {
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            return;
        }
        var handle = package.LoadAssetSync<GameSetting>(ResConfig.ResPath + "GameSet/GameSetting.asset");
        if (!handle.Succeeded || handle.GetAssetObject<GameSetting>() is not GameSetting setting)
        {
            return;
        }
        GameData.ApplySetting(setting);
        handle.Release();
    }

    /// <summary>Return-after-absence analytics, on the second launch only.</summary>
    public void CheckOpenTimeOffset()
    {
        var data = GameData.player_data;
        if (data.open_app_count != 2)
        {
            return;
        }
        long d = data.last_open_time - data.last_close_time;
        if (data.last_close_time == -1)
        {
            return;
        }
        if (d >= 86_400_001 && d <= 172_799_999)
        {
            GameEventManager.Game_Event?.LoginLimitTwoDay();
        }
        else if (d >= 172_800_001 && d <= 259_199_999)
        {
            GameEventManager.Game_Event?.LoginLimitThreeDay();
        }
        else if (d >= 259_200_001 && d <= 604_799_999)
        {
            GameEventManager.Game_Event?.LoginLimitSevenDay();
        }
    }

    private void OnLogin(int code, UserInfo? user)
    {
        if (code == 0 && user is not null)
        {
            Debug.Log("登录 " + user.uid + "  " + user.userName);
            var data = GameData.player_data;
            if (data.role_name == PlayerData.DefaultRoleName)
            {
                data.role_name = user.userName;
            }
            data.role_uid = user.uid;
            OnBind();
        }
        else if (code == 2 || code == 3)
        {
            Tools.ShowToast("登录失败");
        }
    }

    private void OnBind()
    {
        var gatekit = GameObject.Find("Gatekit")?.GetComponent<GameGatekit>();
        if (gatekit is null || GameData.player_data is null)
        {
            return;
        }
        var info = gatekit.GetUserBindInfo();
        var data = GameData.player_data;
        data.is_bind_fb = info.isBindFacebook;
        data.is_bind_google = info.isBindGoogle;
        data.fb_account_name = info.isBindFacebook ? info.fbAccountName : "";
        data.google_account_name = info.isBindGoogle ? info.googleAccountName : "";
    }

    protected override void OnApplicationQuit()
    {
        var data = GameData.player_data;
        if (data is null)
        {
            return;
        }
        data.last_close_time = GameTools.GetLocalTimeNow();
        DataManager.Init().SaveData(data);
    }
}
