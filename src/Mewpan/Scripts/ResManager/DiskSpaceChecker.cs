namespace Mewpan;

/// <summary>How much room the device has for downloads.</summary>
public static class DiskSpaceChecker
{
    /// <summary>Free bytes on the volume of <paramref name="path"/> (the persistent-data folder by default), or -1 when that cannot be found out.</summary>
    public static long GetAvailableDiskSpace(string? path = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            path = Application.persistentDataPath;
        }
        try
        {
            return AppFiles.Current.FreeBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError("Android获取磁盘空间失败: " + e.Message);
            return -1;
        }
    }
}
