using System.Text.Json.Serialization;

namespace PlatformSdk.Account;

/// <summary>The signed-in user as the account service reports it; field names are the JSON keys.</summary>
public sealed class UserInfo
{
    public string uid = "";
    public string userName = "";

    /// <summary>The session token. It lives in memory only: never logged, never written to a file.</summary>
    public string token = "";

    public string openType = "";
    public bool isGuest;
    public bool isNewUser;
    public bool isPreReg;

    [JsonPropertyName("msg")]
    public string errMsg = "success";

    /// <summary>Keeps the token out of any text a caller might log.</summary>
    public override string ToString() => $"UserInfo(uid {uid}, userName {userName})";
}
