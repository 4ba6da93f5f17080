namespace Mewpan;

/// <summary>Platform utilities.</summary>
public static class Tools
{
    /// <summary>Shows a short system message; off Android it becomes a log line. Never throws.</summary>
    public static void ShowToast(string message)
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            Debug.Log("Toast仅在Android设备上可用：" + message);
            return;
        }
        // This build carries no bridge to the Android platform: the platform call fails.
        Debug.LogError("调用Toast失败：" + "this build has no Android bridge");
    }
}
