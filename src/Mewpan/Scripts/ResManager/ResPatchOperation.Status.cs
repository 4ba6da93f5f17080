using System.Globalization;
using Kiln.Assets;

namespace Mewpan;

// What the loading screen says about a transfer while it is slow: how long the server has kept
// the game waiting, or the bytes so far and the speed. Read from the wall clock, since headless
// frames do not follow it.
public sealed partial class ResPatchOperation
{
    /// <summary>Seconds a request or a silent download may last before the loading screen says what is happening.</summary>
    public static double StatusDelaySeconds { get; set; } = 2;

    /// <summary>One line for the loading screen about the transfer in flight ("" while there is nothing worth saying).</summary>
    public string status_text = "";

    private DateTimeOffset? _requestSince;
    private ResourceDownloader? _downloader;
    private DateTimeOffset _downloadSince;
    private DateTimeOffset _lastBytesAt;
    private long _lastBytes;
    private long _speedBytes;
    private DateTimeOffset _speedSince;
    private double _bytesPerSecond;
    private (int Kind, long A, long B) _shown;

    private void RequestStarted() => _requestSince = Clock.UtcNow;

    private void RequestEnded()
    {
        _requestSince = null;
        ClearStatus();
    }

    private void DownloadStarted(ResourceDownloader downloader)
    {
        _downloader = downloader;
        _downloadSince = _lastBytesAt = _speedSince = Clock.UtcNow;
        _lastBytes = _speedBytes = 0;
        _bytesPerSecond = 0;
    }

    private void DownloadEnded()
    {
        _downloader = null;
        ClearStatus();
    }

    protected override void OnUpdate() => UpdateStatus(Clock.UtcNow);

    private void UpdateStatus(DateTimeOffset now)
    {
        if (_downloader is { } d && !d.IsDone)
        {
            long bytes = d.CurrentDownloadBytes;
            if (bytes != _lastBytes)
            {
                _lastBytes = bytes;
                _lastBytesAt = now;
            }
            double span = (now - _speedSince).TotalSeconds;
            if (span >= 1)
            {
                _bytesPerSecond = Math.Max(0, bytes - _speedBytes) / span;
                _speedBytes = bytes;
                _speedSince = now;
            }
            double silent = (now - _lastBytesAt).TotalSeconds;
            if (silent >= StatusDelaySeconds)
            {
                if (Changed((1, (long)silent, bytes)))
                {
                    status_text = BootText.Format("boot_wait_download", "Waiting for the server ({0:0} s) · {1} of {2}",
                        Math.Floor(silent), Size(bytes), Size(d.TotalDownloadBytes));
                }
            }
            else if ((now - _downloadSince).TotalSeconds >= StatusDelaySeconds)
            {
                if (Changed((2, bytes, (long)_bytesPerSecond)))
                {
                    status_text = BootText.Format("boot_downloading", "Downloading {0} of {1} · {2}/s", Size(bytes), Size(d.TotalDownloadBytes), Size(_bytesPerSecond));
                }
            }
            else
            {
                ClearStatus();
            }
            return;
        }
        if (_requestSince is { } since && (now - since).TotalSeconds >= StatusDelaySeconds)
        {
            double waited = (now - since).TotalSeconds;
            if (Changed((3, (long)waited, 0)))
            {
                status_text = BootText.Format("boot_wait_server", "Waiting for the update server ({0:0} s)", Math.Floor(waited));
            }
            return;
        }
        ClearStatus();
    }

    // The text is made again only when what it shows has changed, not on every frame.
    private bool Changed((int Kind, long A, long B) key)
    {
        if (key == _shown)
        {
            return false;
        }
        _shown = key;
        return true;
    }

    private void ClearStatus()
    {
        _shown = (0, 0, 0);
        status_text = "";
    }

    private static string Size(double bytes) => bytes switch
    {
        < 1024 => string.Format(CultureInfo.InvariantCulture, "{0:0} B", bytes),
        < 1024 * 1024 => string.Format(CultureInfo.InvariantCulture, "{0:0.#} KB", bytes / 1024),
        _ => string.Format(CultureInfo.InvariantCulture, "{0:0.#} MB", bytes / (1024 * 1024)),
    };
}
