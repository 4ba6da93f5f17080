using System.Net;
using System.Security.Cryptography;

namespace Kiln.Assets;

/// <summary>
/// The asset system's HTTP client. The wait for the answer's headers is bounded by the timeout
/// and by <see cref="DownloadLimits.StallWindow"/>; the body must keep up
/// <see cref="DownloadLimits.StallBytesPerSecond"/> over every such window, so a slow but moving
/// download goes on while a stalled or trickling one is cut off.
/// </summary>
internal static class HttpFetch
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        MaxConnectionsPerServer = 16,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Fetches a small file whole; throws <see cref="FetchException"/> with the reason.</summary>
    public static async Task<byte[]> GetBytesAsync(string url, TimeSpan timeout, long maxBytes)
    {
        using var stream = new MemoryStream();
        await FetchAsync(url, timeout, maxBytes, exactSize: false, stream, null, CancellationToken.None).ConfigureAwait(false);
        return stream.ToArray();
    }

    /// <summary>
    /// Streams a file of exactly <paramref name="size"/> bytes into <paramref name="target"/>,
    /// reporting each piece; returns its SHA-256 as lower-case hex.
    /// </summary>
    public static async Task<string> DownloadAsync(string url, TimeSpan timeout, long size, Stream target, Action<long> onBytes, CancellationToken cancel = default)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await FetchAsync(url, timeout, size, exactSize: true, target, (buffer, n) =>
        {
            hash.AppendData(buffer, 0, n);
            onBytes(n);
        }, cancel).ConfigureAwait(false);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static async Task FetchAsync(string url, TimeSpan timeout, long maxBytes, bool exactSize, Stream target, Action<byte[], int>? onPiece, CancellationToken cancel)
    {
        var window = DownloadLimits.StallWindow < timeout ? DownloadLimits.StallWindow : timeout;
        // The bytes each window must bring; a file that ends sooner is never held to it.
        long quota = Math.Max(1, (long)(DownloadLimits.StallBytesPerSecond * window.TotalSeconds));
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(window);
        bool answered = false;
        long total = 0;
        try
        {
            using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new FetchException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {url}");
            }
            long? length = response.Content.Headers.ContentLength;
            if (length is long l && (l > maxBytes || (exactSize && l != maxBytes)))
            {
                throw new FetchException($"size {l} does not match the expected {maxBytes} bytes for {url}; refused");
            }
            answered = true;
            using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[81920];
            long windowStart = 0;
            cts.CancelAfter(window);
            while (true)
            {
                int n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                total += n;
                if (total - windowStart >= quota)
                {
                    windowStart = total;
                    cts.CancelAfter(window);
                }
                if (total > maxBytes)
                {
                    throw new FetchException($"more than the expected {maxBytes} bytes from {url}; refused");
                }
                await target.WriteAsync(buffer.AsMemory(0, n), CancellationToken.None).ConfigureAwait(false);
                onPiece?.Invoke(buffer, n);
            }
            if (exactSize && total != maxBytes)
            {
                throw new FetchException($"size {total} does not match the expected {maxBytes} bytes for {url}; refused");
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new FetchException($"cancelled: {url}");
        }
        catch (OperationCanceledException) when (!answered)
        {
            throw new FetchException(FormattableString.Invariant($"timed out after {window.TotalSeconds:0.##} s waiting for {url}"));
        }
        catch (OperationCanceledException)
        {
            throw new FetchException(FormattableString.Invariant(
                $"stalled: under {DownloadLimits.StallBytesPerSecond:0.##} bytes/s for {window.TotalSeconds:0.##} s after {total} bytes of {url}"));
        }
        catch (HttpRequestException e)
        {
            throw new FetchException($"cannot reach {url} ({e.Message})");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UriFormatException)
        {
            // An address the client cannot fetch (no scheme, an unsupported one): a failed fetch like any other.
            throw new FetchException($"cannot fetch {url} ({e.Message})");
        }
    }
}

/// <summary>A fetch that failed, with a reason fit for the log.</summary>
internal sealed class FetchException(string message) : Exception(message);
