namespace PlatformSdk.Account;

/// <summary>The locally stored guest account. It holds no token: sessions are made fresh at each login.</summary>
internal sealed class GuestAccount
{
    public string uid = "";
    public string userName = "";
    public long createdAt;
    public string fbAccountName = "";
    public bool isBindFacebook;
    public string googleAccountName = "";
    public bool isBindGoogle;
}
