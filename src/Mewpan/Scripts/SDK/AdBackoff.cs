using System.Collections;

namespace Mewpan;

/// <summary>The wait before reloading after failed loads in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
public static class AdBackoff
{
    public static double DelaySeconds(int retryAttempt) => Math.Pow(2, Math.Min(retryAttempt + 1, 6));

    /// <summary>
    /// After a failed load: logs <paramref name="logFormat"/> with the wait, counts the failure in
    /// <paramref name="retryAttempt"/> and loads again once the wait is over (on the shared runner).
    /// </summary>
    public static void ReloadLater(ref int retryAttempt, string logFormat, Action load)
    {
        double delay = DelaySeconds(retryAttempt);
        retryAttempt++;
        Debug.Log(string.Format(logFormat, delay));
        CoroutineManager.Instance.StartCoroutine(LoadAfter(delay, load));
    }

    private static IEnumerator LoadAfter(double seconds, Action load)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        load();
    }
}
