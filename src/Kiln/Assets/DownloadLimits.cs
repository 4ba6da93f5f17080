namespace Kiln.Assets;

/// <summary>
/// When a transfer from the update server counts as stalled: slower than
/// <see cref="StallBytesPerSecond"/> for <see cref="StallWindow"/> (which also bounds the wait for
/// a server's first answer). Settable so tests can use small values.
/// </summary>
public static class DownloadLimits
{
    public static readonly TimeSpan DefaultStallWindow = TimeSpan.FromSeconds(10);

    public const double DefaultStallBytesPerSecond = 1024;

    public static double StallBytesPerSecond { get; set; } = DefaultStallBytesPerSecond;

    public static TimeSpan StallWindow { get; set; } = DefaultStallWindow;

    /// <summary>Puts the shipped values back.</summary>
    public static void Reset()
    {
        StallBytesPerSecond = DefaultStallBytesPerSecond;
        StallWindow = DefaultStallWindow;
    }
}
