/*
 * Passes the game's requests to the account SDK and turns the SDK's answers into callbacks and
 * analytics events. Start registers this object as the listener and begins initialisation; the
 * answers then arrive through the overridden On... methods. Init and login callbacks serve one
 * answer each, while the bind callback is kept. The signed-in user is held from a successful login
 * until logout.
 */
using PlatformSdk.Account;

namespace Mewpan;

/// <summary>The game's one bridge to the account, login and analytics service (scene object "Gatekit").</summary>
public sealed class GameGatekit : AccountListener
{
    public UserInfo? user_info;

    /// <summary>Raised once when initialisation has finished, successfully or not, then cleared.</summary>
    public Action? callback;

    /// <summary>Raised once with (code, user or none) when a login finishes, then cleared; code 0 is success.</summary>
    public Action<int, UserInfo?>? login_callback;

    /// <summary>Raised after every bind or unbind answer; it stays set.</summary>
    public Action? bind_callback;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        // The listener goes in before Init, so an answer raised during Init already has a
        // receiver.
        AccountSdk.SetListener(this);
        AccountSdk.Init();
    }

    /// <summary>
    /// Holds one callback, so a second call replaces the first. One set after the init answer has
    /// come waits for another answer and is not run at once.
    /// </summary>
    public void SetInitSuccCallBack(Action cb) => callback = cb;

    public void SetLoginSuccCallBack(Action<int, UserInfo?> cb) => login_callback = cb;

    public void SetBindCallBack(Action cb) => bind_callback = cb;

    public void LoginSDK() => AccountSdk.Login();

    public void FreeLoginSDK() => AccountSdk.SilentLogin();

    public void LogoutSDK() => AccountSdk.Logout();

    public void ShowUserCenter() => AccountSdk.ShowUserCenter();

    public string GetUid() => AccountSdk.GetUid();

    public void TrashUser() => AccountSdk.DeleteUser();

    public BindInfo GetUserBindInfo()
    {
        var json = AccountSdk.GetBindInfo();
        try
        {
            return Json.FromJson<BindInfo>(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            // Malformed JSON is logged and answered with an empty BindInfo, so callers need not
            // handle the parse error.
            Debug.LogError("GetUserBindInfo " + e.Message);
            return new BindInfo();
        }
    }

    public void BindUser(string type) => AccountSdk.Bind(type);

    /// <summary>
    /// Null parameters are passed on as null, not serialised into JSON text.
    /// </summary>
    public void FireBaseUpdateEvent(string event_name, Dictionary<string, object>? parameters)
        => AccountSdk.FirebaseEvent(event_name, parameters is null ? null : Json.ToJson(parameters));

    public void FackBookUpdateEvent(string event_name, double value, Dictionary<string, string>? parameters)
        => AccountSdk.FacebookEvent(event_name, value, parameters is null ? null : Json.ToJson(parameters));

    protected override void OnInitSuccess()
    {
        GameEventManager.Game_Event?.OpenApp();
        RaiseInit();
    }

    /// <summary>
    /// Failure raises the same callback as success, without a code, so whoever waits for
    /// initialisation can go on either way.
    /// </summary>
    protected override void OnInitFailed(ErrorInfo error)
    {
        Debug.LogErrorFormat("Init Fail {0} {1}", error.code, error.errMsg);
        RaiseInit();
    }

    protected override void OnLoginSuccess(UserInfo user)
    {
        // Stored before the event and the callback run, so both can already read the user.
        user_info = user;
        GameEventManager.Game_Event?.LoginSucc();
        var cb = login_callback;
        // Cleared before the call, so a callback that registers a new login callback does not have
        // it wiped afterwards.
        login_callback = null;
        cb?.Invoke(0, user);
    }

    protected override void OnLoginFailed(ErrorInfo error)
    {
        Debug.LogErrorFormat("Login Fail {0} {1}", error.code, error.errMsg);
        var cb = login_callback;
        login_callback = null;
        // The SDK's own error code is passed with no user; user_info keeps its earlier value.
        cb?.Invoke(error.code, null);
    }

    protected override void OnLogout() => user_info = null;

    protected override void OnBindSuccess(BindInfo bind) => bind_callback?.Invoke();

    protected override void OnBindFailed(BindInfo bind) => bind_callback?.Invoke();

    private void RaiseInit()
    {
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }
}
