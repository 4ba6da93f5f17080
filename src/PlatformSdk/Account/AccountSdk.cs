using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Kiln;
using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>
/// The desktop account, login and analytics service. Requests return at once; answers reach the
/// listener as JSON text at the routine point of a later frame. The account is a guest account
/// kept in the persistent-data folder; analytics go to "analytics.jsonl" beside it.
/// </summary>
public static class AccountSdk
{
    public const string BindFacebook = "6";
    public const string BindGoogle = "8";

    private static readonly ConditionalWeakTable<Engine, AccountSession> s_sessions = new();

    /// <summary>Asks the player before a bind or unbind goes ahead.</summary>
    public static IBindConfirmation Confirmation { get; set; } = IBindConfirmation.AtOnce;

    // One session per engine: a fresh engine (a test, a new run) starts signed out.
    private static AccountSession Session => s_sessions.GetValue(Engine.Current, static _ => new AccountSession());

    public static void SetListener(IAccountListener? listener) => Session.Listener = listener;

    public static void Init()
    {
        var session = Session;
        if (Settings.Value(AccountSettings.InitFail))
        {
            Answer(AccountAnswer.InitFailed, Json.ToJson(new ErrorInfo { errMsg = "account service unavailable" }));
            return;
        }
        session.Initialised = true;
        Answer(AccountAnswer.InitSuccess, "{}");
    }

    /// <summary>
    /// Reads the stored guest account on a worker, so the first login finds it read; call it once
    /// the data folder is known. Nothing waits for it: a login that comes first reads the file itself.
    /// </summary>
    public static Task ReadAhead() => GuestAccountStore.ReadAhead();

    /// <summary>Readies the analytics writer on the calling thread (any, before or after Init): the first event otherwise pays for the JSON writer's first use.</summary>
    public static void Prepare() => AnalyticsLog.Prepare();

    /// <summary>Login through the service's own interface; on the desktop that is the guest account.</summary>
    public static void Login() => SignIn("login");

    /// <summary>Silent login with the stored guest account, made on first use.</summary>
    public static void SilentLogin() => SignIn("silent login");

    public static void Logout()
    {
        Session.User = null;
        Answer(AccountAnswer.Logout, "{}");
    }

    public static void ShowUserCenter()
        => Debug.Log("The account user centre is not available on the desktop");

    /// <summary>The signed-in user's id, or "" when nobody is signed in.</summary>
    public static string GetUid() => Session.User?.uid ?? "";

    /// <summary>Deletes the guest account: the next login makes a new one.</summary>
    public static void DeleteUser()
    {
        var session = Session;
        GuestAccountStore.Delete();
        session.Account = null;
        session.User = null;
        Answer(AccountAnswer.Logout, "{}");
    }

    /// <summary>The bind record of the signed-in user as JSON (every service unbound when nobody is).</summary>
    public static string GetBindInfo() => Json.ToJson(BindOf(Session.User is null ? null : Session.Account));

    /// <summary>Binds the service when it is unbound and unbinds it when bound, after the player confirms.</summary>
    public static void Bind(string bindType)
    {
        var session = Session;
        var account = session.User is null ? null : session.Account;
        string? service = bindType switch
        {
            BindFacebook => "Facebook",
            BindGoogle => "Google",
            _ => null,
        };
        if (account is null || service is null)
        {
            Debug.LogWarning(account is null ? "Bind needs a signed-in user" : $"Bind type '{bindType}' is not supported");
            Answer(AccountAnswer.BindFailed, Json.ToJson(BindOf(account)));
            return;
        }
        bool unbind = bindType == BindFacebook ? account.isBindFacebook : account.isBindGoogle;
        var engine = Engine.Current;
        bool decided = false;
        void Decide(bool yes)
        {
            // One answer per request, and only into the run that asked.
            if (decided || !Engine.HasCurrent || !ReferenceEquals(Engine.Current, engine))
            {
                return;
            }
            decided = true;
            if (yes && !ReferenceEquals(session.Account, account))
            {
                yes = false;
            }
            if (yes)
            {
                Toggle(account, bindType, !unbind);
                if (GuestAccountStore.Save(account) is string error)
                {
                    Debug.LogError(error);
                    Toggle(account, bindType, unbind);
                    yes = false;
                }
            }
            Answer(yes ? AccountAnswer.BindSuccess : AccountAnswer.BindFailed, Json.ToJson(BindOf(account)));
        }
        try
        {
            Confirmation.Ask(service, unbind, Decide);
        }
        catch (Exception e)
        {
            Debug.LogError($"Bind confirmation failed: {e.Message}");
            Answer(AccountAnswer.BindFailed, Json.ToJson(BindOf(account)));
        }
    }

    /// <summary>A Facebook app event: name, value and string parameters as a JSON object (or null).</summary>
    public static void FacebookEvent(string name, double value, string? parametersJson)
        => AnalyticsLog.Append("facebook", name, value, parametersJson);

    /// <summary>A Firebase event: name and typed parameters as a JSON object (or null).</summary>
    public static void FirebaseEvent(string name, string? parametersJson)
        => AnalyticsLog.Append("firebase", name, null, parametersJson);

    private static void SignIn(string how)
    {
        var session = Session;
        int code = Settings.Value(AccountSettings.LoginCode);
        if (!session.Initialised)
        {
            LoginFailed(1, "the account service is not initialised");
            return;
        }
        if (code != 0)
        {
            LoginFailed(code, code switch
            {
                2 => "login cancelled",
                3 => "network unavailable",
                _ => "login failed",
            });
            return;
        }
        bool isNew = false;
        var account = session.Account;
        if (account is null)
        {
            var (stored, error) = GuestAccountStore.Load();
            if (error is not null)
            {
                LoginFailed(1, error);
                return;
            }
            if (stored is null)
            {
                stored = NewGuest();
                if (GuestAccountStore.Save(stored) is string saveError)
                {
                    LoginFailed(1, saveError);
                    return;
                }
                isNew = true;
            }
            account = session.Account = stored;
        }
        var user = new UserInfo
        {
            uid = account.uid,
            userName = account.userName,
            token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            openType = "guest",
            isGuest = true,
            isNewUser = isNew,
        };
        session.User = user;
        Debug.Log($"Account {how}: uid {user.uid}");
        Answer(AccountAnswer.LoginSuccess, Json.ToJson(user));
    }

    private static void LoginFailed(int code, string message)
        => Answer(AccountAnswer.LoginFailed, Json.ToJson(new ErrorInfo { errMsg = message, code = code }));

    private static GuestAccount NewGuest()
    {
        var digits = string.Concat(RandomNumberGenerator.GetItems<char>("0123456789", 12));
        if (digits[0] == '0')
        {
            digits = "1" + digits[1..];
        }
        return new GuestAccount
        {
            uid = digits,
            userName = "Guest" + digits[^4..],
            createdAt = Clock.UtcNow.ToUnixTimeMilliseconds(),
        };
    }

    private static void Toggle(GuestAccount account, string bindType, bool bound)
    {
        if (bindType == BindFacebook)
        {
            account.isBindFacebook = bound;
            account.fbAccountName = bound ? account.userName : "";
        }
        else
        {
            account.isBindGoogle = bound;
            account.googleAccountName = bound ? account.userName : "";
        }
    }

    private static BindInfo BindOf(GuestAccount? account) => account is null
        ? new BindInfo()
        : new BindInfo
        {
            fbAccountName = account.fbAccountName,
            isBindFacebook = account.isBindFacebook,
            googleAccountName = account.googleAccountName,
            isBindGoogle = account.isBindGoogle,
        };

    private static void Answer(AccountAnswer answer, string json)
    {
        var session = Session;
        Kiln.Coroutines.DelayedCall.Schedule(Settings.Value(AccountSettings.LatencyMs), () =>
        {
            var listener = session.Listener;
            // A listener that is a destroyed component gets no more answers.
            if (listener is null || listener is Kiln.Core.KilnObject { IsDestroyed: true })
            {
                return;
            }
            listener.OnAccountAnswer(answer, json);
        });
    }
}
