namespace Mewpan;

/// <summary>The wait before reloading after failed loads in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
public static class AdBackoff
{
    public static double DelaySeconds(int retryAttempt) => Math.Pow(2, Math.Min(retryAttempt + 1, 6));
}
