using System.Net;
using System.Security.Cryptography;

namespace Kiln.Assets;

/// <summary>
/// The asset system's HTTP client. A timeout covers waiting for the answer's headers and every
/// gap between two pieces of the body, so a slow but moving download is not cut off while a
/// stalled one is.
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
        await FetchAsync(url, timeout, maxBytes, exactSize: false, stream, null).ConfigureAwait(false);
        return stream.ToArray();
    }

    /// <summary>
    /// Streams a file of exactly <paramref name="size"/> bytes into <paramref name="target"/>,
    /// reporting each piece; returns its SHA-256 as lower-case hex.
    /// </summary>
    public static async Task<string> DownloadAsync(string url, TimeSpan timeout, long size, Stream target, Action<long> onBytes)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await FetchAsync(url, timeout, size, exactSize: true, target, (buffer, n) =>
        {
            hash.AppendData(buffer, 0, n);
            onBytes(n);
        }).ConfigureAwait(false);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static async Task FetchAsync(string url, TimeSpan timeout, long maxBytes, bool exactSize, Stream target, Action<byte[], int>? onPiece)
    {
        using var cts = new CancellationTokenSource(timeout);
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
            using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[81920];
            long total = 0;
            while (true)
            {
                cts.CancelAfter(timeout);
                int n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                total += n;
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
        catch (OperationCanceledException)
        {
            throw new FetchException(FormattableString.Invariant($"timed out after {timeout.TotalSeconds:0.##} s waiting for {url}"));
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
