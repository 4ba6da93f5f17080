namespace PlatformSdk.Account;

/// <summary>Which outside services the account is linked to, with the account name on each; field names are the JSON keys.</summary>
public sealed class BindInfo
{
    public string fbAccountName = "";
    public bool isBindFacebook;
    public string googleAccountName = "";
    public bool isBindGoogle;
    public string appleAccountName = "";
    public bool isBindApple;
    public string emailAccountName = "";
    public bool isBindEmail;
    public string lineAccountName = "";
    public bool isBindLine;
    public string naverAccountName = "";
    public bool isBindNaver;
    public string playAccountName = "";
    public bool isBindPlay;
    public string twitterAccountName = "";
    public bool isBindTwitter;
    public string taptapAccountName = "";
    public bool isBindTapTap;
    public string vkAccountName = "";
    public bool isBindVK;
}
