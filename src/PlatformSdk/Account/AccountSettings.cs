using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>How the desktop account service behaves, so failures can be played through.</summary>
public static class AccountSettings
{
    /// <summary>When true, initialisation answers with a failure.</summary>
    public static readonly Setting<bool> InitFail = Setting<bool>.Flag("MEWPAN_ACCOUNT_INIT_FAIL", false);

    /// <summary>0: logins succeed; any other value: logins fail with this code (2 cancelled, 3 no network).</summary>
    public static readonly Setting<int> LoginCode = Setting<int>.Whole("MEWPAN_ACCOUNT_LOGIN_CODE", 0, 0, 99);

    /// <summary>How long an answer takes, in milliseconds; it always comes on a later frame.</summary>
    public static readonly Setting<int> LatencyMs = Setting<int>.Whole("MEWPAN_ACCOUNT_LATENCY_MS", 50, 0, 10000);
}
