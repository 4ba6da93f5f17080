namespace PlatformSdk.Account;

/// <summary>Receives the account service's answers as JSON text, on the main thread.</summary>
public interface IAccountListener
{
    void OnAccountAnswer(AccountAnswer answer, string json);
}
