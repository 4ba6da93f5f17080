using System.Text.Json;
using Kiln.App;
using Kiln.Core;

namespace PlatformSdk.Account;

/// <summary>
/// Base of a component that listens to the account service: parses each JSON answer into its
/// record and calls the matching handler.
/// </summary>
public abstract class AccountListener : Behaviour, IAccountListener
{
    public void OnAccountAnswer(AccountAnswer answer, string json)
    {
        try
        {
            switch (answer)
            {
                case AccountAnswer.InitSuccess:
                    OnInitSuccess();
                    break;
                case AccountAnswer.InitFailed:
                    OnInitFailed(Json.FromJson<ErrorInfo>(json));
                    break;
                case AccountAnswer.LoginSuccess:
                    OnLoginSuccess(Json.FromJson<UserInfo>(json));
                    break;
                case AccountAnswer.LoginFailed:
                    OnLoginFailed(Json.FromJson<ErrorInfo>(json));
                    break;
                case AccountAnswer.Logout:
                    OnLogout();
                    break;
                case AccountAnswer.BindSuccess:
                    Debug.Log("onBindSuccess " + json);
                    OnBindSuccess(Json.FromJson<BindInfo>(json));
                    break;
                case AccountAnswer.BindFailed:
                    Debug.Log("onBindFailed " + json);
                    OnBindFailed(Json.FromJson<BindInfo>(json));
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Debug.LogError($"Account answer {answer} is not readable: {e.Message}");
            // An answer nobody can read still ends what it answers, as a failure: a caller waiting
            // for the end of initialisation or of a login would otherwise wait for ever.
            string why = "unreadable answer: " + e.Message;
            switch (answer)
            {
                case AccountAnswer.InitFailed:
                    OnInitFailed(new ErrorInfo { errMsg = why });
                    break;
                case AccountAnswer.LoginSuccess or AccountAnswer.LoginFailed:
                    OnLoginFailed(new ErrorInfo { errMsg = why, code = -1 });
                    break;
                case AccountAnswer.BindSuccess or AccountAnswer.BindFailed:
                    OnBindFailed(new BindInfo());
                    break;
            }
        }
    }

    protected virtual void OnInitSuccess() { }

    protected virtual void OnInitFailed(ErrorInfo error) { }

    protected virtual void OnLoginSuccess(UserInfo user) { }

    protected virtual void OnLoginFailed(ErrorInfo error) { }

    protected virtual void OnLogout() { }

    protected virtual void OnBindSuccess(BindInfo bind) { }

    protected virtual void OnBindFailed(BindInfo bind) { }
}
