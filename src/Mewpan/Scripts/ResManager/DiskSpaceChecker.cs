namespace Mewpan;

/// <summary>How much room the device has for downloads.</summary>
public static class DiskSpaceChecker
{
    /// <summary>Answers the free bytes for a path in place of the platform (tests); may throw like the platform query.</summary>
    public static Func<string, long>? space_query;

    /// <summary>Free bytes on the volume of <paramref name="path"/> (the persistent-data folder by default), or -1 when that cannot be found out.</summary>
    public static long GetAvailableDiskSpace(string? path = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            path = Application.persistentDataPath;
        }
        try
        {
            return (space_query ?? VolumeFreeBytes)(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError("Android获取磁盘空间失败: " + e.Message);
            return -1;
        }
    }

    // The volume is the mounted drive whose root is the longest prefix of the full path.
    private static long VolumeFreeBytes(string path)
    {
        var full = Path.GetFullPath(path);
        var drive = DriveInfo.GetDrives()
            .Where(d => d.IsReady && full.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
            .MaxBy(d => d.RootDirectory.FullName.Length)
            ?? throw new IOException("no volume holds " + full);
        return drive.AvailableFreeSpace;
    }
}
