namespace PlatformSdk.Account;

/// <summary>The kinds of answer the account service sends its listener.</summary>
public enum AccountAnswer
{
    InitSuccess,
    InitFailed,
    LoginSuccess,
    LoginFailed,
    Logout,
    BindSuccess,
    BindFailed,
}
