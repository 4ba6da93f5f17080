namespace PlatformSdk.Account;

/// <summary>What the account service knows during one engine's run.</summary>
internal sealed class AccountSession
{
    public IAccountListener? Listener;
    public bool Initialised;
    public GuestAccount? Account;
    public UserInfo? User;
}
