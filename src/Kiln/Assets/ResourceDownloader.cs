using System.Collections.Concurrent;
using Kiln.Coroutines;

namespace Kiln.Assets;

/// <summary>
/// Downloads the bundles of the active manifest that are not on the device: a limited number at
/// a time, each retried a limited number of times. A file is written under a temporary name,
/// checked against the manifest's size and SHA-256 and only then renamed into the cache; a
/// mismatch is a download error. Progress and errors are raised on the main thread.
/// </summary>
public sealed class ResourceDownloader : AsyncOperationBase, IFrameTask
{
    private readonly IReadOnlyList<BundleInfo> _files;
    private readonly IRemoteServices? _remote;
    private readonly string _bundleDir;
    private readonly string _tempDir;
    private readonly int _maxConcurrent;
    private readonly int _retries;
    private readonly TimeSpan _timeout;
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly CancellationTokenSource _cancel = new();
    private long _doneBytes;
    private long _reportedBytes = -1;
    private int _doneCount;
    private bool _started;
    private volatile bool _finished;

    internal ResourceDownloader(IReadOnlyList<BundleInfo> files, IRemoteServices? remote, string cacheRoot, int maxConcurrent, int retries, TimeSpan timeout)
    {
        _files = files;
        _remote = remote;
        _bundleDir = Path.Combine(cacheRoot, "bundles");
        _tempDir = Path.Combine(cacheRoot, "temp");
        _maxConcurrent = Math.Max(1, maxConcurrent);
        _retries = Math.Max(0, retries);
        _timeout = timeout;
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => Volatile.Read(ref _doneCount);

    public long CurrentDownloadBytes => Interlocked.Read(ref _doneBytes);

    /// <summary>Raised with the error text of every failed attempt at a file.</summary>
    public event Action<string>? DownloadError;

    /// <summary>Raised with (bytes done, total bytes) when the downloaded amount has grown.</summary>
    public event Action<long, long>? DownloadProgress;

    /// <summary>True once <see cref="CancelDownload"/> was called.</summary>
    public bool Cancelled => _cancel.IsCancellationRequested;

    /// <summary>Stops the download: files in flight are cut off, none is retried, and the downloader fails.</summary>
    public void CancelDownload()
    {
        if (!IsDone)
        {
            _cancel.Cancel();
        }
    }

    /// <summary>Starts downloading; completion comes through the completion event (or by yielding the downloader).</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None)
        {
            return;
        }
        Status = OperationStatus.Processing;
        if (_files.Count > 0)
        {
            _started = true;
            IoSignal.Begin();
            _ = Task.Run(RunAllAsync);
        }
        Engine.Current.Scheduler.Add(this);
    }

    bool IFrameTask.Tick()
    {
        // Read before draining: errors queued just before the end are then still drained below.
        bool finished = !_started || _finished;
        while (_errors.TryDequeue(out var error))
        {
            DownloadError?.Invoke(error);
        }
        long bytes = CurrentDownloadBytes;
        if (bytes != _reportedBytes && _started)
        {
            _reportedBytes = bytes;
            Progress = TotalDownloadBytes == 0 ? 1f : (float)bytes / TotalDownloadBytes;
            DownloadProgress?.Invoke(bytes, TotalDownloadBytes);
        }
        if (!finished)
        {
            return false;
        }
        // Success only when every file landed, whatever stopped the others.
        int failed = TotalDownloadCount - CurrentDownloadCount;
        Deliver(failed == 0 ? null
            : Cancelled ? $"download cancelled with {failed} of {TotalDownloadCount} files missing"
            : $"{failed} of {TotalDownloadCount} files failed to download");
        return true;
    }

    private async Task RunAllAsync()
    {
        try
        {
            Directory.CreateDirectory(_bundleDir);
            Directory.CreateDirectory(_tempDir);
            using var gate = new SemaphoreSlim(_maxConcurrent);
            await Task.WhenAll(_files.Select(async f =>
            {
                await gate.WaitAsync().ConfigureAwait(false);
                try
                {
                    if (!Cancelled)
                    {
                        await DownloadOneAsync(f).ConfigureAwait(false);
                    }
                }
                finally
                {
                    gate.Release();
                }
            })).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.Enqueue($"download cache not writable: {e.Message}");
        }
        finally
        {
            // Finished before the signal: a host that waited for the signal sees the end at once.
            _finished = true;
            IoSignal.End();
        }
    }

    private async Task DownloadOneAsync(BundleInfo file)
    {
        var temp = Path.Combine(_tempDir, file.Name + ".part");
        var final = Path.Combine(_bundleDir, file.Name);
        int attempts = _retries + 1;
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            long got = 0;
            string url = _remote is null ? file.Name
                : attempt % 2 == 1 ? _remote.GetRemoteMainURL(file.Name) : _remote.GetRemoteFallbackURL(file.Name);
            try
            {
                string sha;
                // A fresh temporary file each attempt: a killed or failed download never leaves
                // partial bytes under the final name, and the next attempt starts clean.
                await using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    sha = await HttpFetch.DownloadAsync(url, _timeout, file.Size, stream, n =>
                    {
                        got += n;
                        Interlocked.Add(ref _doneBytes, n);
                    }, _cancel.Token).ConfigureAwait(false);
                }
                if (sha != file.Sha256)
                {
                    throw new FetchException($"SHA-256 of {url} does not match the manifest; the file is refused");
                }
                File.Move(temp, final, overwrite: true);
                Interlocked.Increment(ref _doneCount);
                IoSignal.Pulse();
                return;
            }
            catch (Exception e) when (e is FetchException or IOException or UnauthorizedAccessException)
            {
                Interlocked.Add(ref _doneBytes, -got);
                TryDelete(temp);
                bool last = attempt == attempts || Cancelled;
                _errors.Enqueue($"{file.Name}: {e.Message} (attempt {attempt} of {attempts}{(last ? ", giving up" : ", retrying")})");
                IoSignal.Pulse();
                if (last)
                {
                    return;
                }
                try
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(100 * attempt), _cancel.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which clears the temporary folder.
        }
    }
}
