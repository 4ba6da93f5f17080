/*
 * Serves files over real HTTP while misbehaving on request. The constructor binds a free port and
 * starts LoopAsync, which hands each request to its own AnswerAsync task. That method records the
 * path, then looks the file name up in the fault tables: a stall wins over a status, and both win
 * over a body, which may then be sent in part or in trickles. Tests change the tables while
 * answers run on pool threads, hence the concurrent collections. Dispose releases the answers
 * still being held.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kiln.Tests.Assets;

/// <summary>
/// A static HTTP server on 127.0.0.1 serving a folder, with switches for the faults a real
/// server shows: a status code for a file, other bytes for a file, or a request that never answers.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// All held answers wait on this one task, which completes only in Dispose. Running
    /// continuations asynchronously keeps their aborts from executing inside Dispose's own call.
    /// </summary>
    private readonly TaskCompletionSource _stalled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackServer(string root)
    {
        Root = root;
        // Another process can take the port between FreePort and Start. The filter swallows an
        // HttpListenerException while tries is 0 to 4; at 5 it reaches the caller.
        for (int tries = 0; ; tries++)
        {
            Port = FreePort();
            // Drops the prefix of a failed attempt, so the listener is not asked to bind the old
            // port as well.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (tries < 5)
            {
            }
        }
        _ = Task.Run(LoopAsync);
    }

    public string Root { get; set; }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>Paths asked for (without query), in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>File name → status code to answer instead of the file.</summary>
    public ConcurrentDictionary<string, int> Statuses { get; } = new();

    /// <summary>File name → bytes to answer instead of the file.</summary>
    public ConcurrentDictionary<string, byte[]> Replacements { get; } = new();

    /// <summary>File names whose requests are accepted and never answered.</summary>
    public ConcurrentDictionary<string, bool> Stalls { get; } = new();

    /// <summary>File name → bytes of the file sent (after the full length header) before the answer stalls.</summary>
    public ConcurrentDictionary<string, int> Partial { get; } = new();

    /// <summary>File name → milliseconds between single bytes of the answer (a trickling server).</summary>
    public ConcurrentDictionary<string, int> Trickle { get; } = new();

    /// <summary>
    /// The added slash makes the whole last segment match: a.bundle counts /x/a.bundle but not
    /// /xa.bundle. Requests that were never answered count too.
    /// </summary>
    public int CountRequests(string fileName) => Requests.Count(p => p.EndsWith("/" + fileName, StringComparison.Ordinal));

    public void Dispose()
    {
        // Cancelling first ends trickling answers and the accept loop, then the held answers are
        // let go to abort. Stopping the listener makes a pending GetContextAsync throw, which
        // LoopAsync takes as its end.
        _stop.Cancel();
        _stalled.TrySetResult();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe has to stop before the number is
        // returned, or the HTTP listener could not bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so one hung or trickling answer does not hold up the requests after it.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        // Recorded before any fault applies, so CountRequests also sees requests that hang or
        // fail.
        Requests.Enqueue(path);
        // The fault tables are keyed by the last path segment alone, so a fault hits that file
        // name in every folder.
        var name = Path.GetFileName(path);
        var response = context.Response;
        try
        {
            // Only the key matters; an entry with the value false stalls as well.
            if (Stalls.ContainsKey(name))
            {
                await _stalled.Task.ConfigureAwait(false);
                response.Abort();
                return;
            }
            if (Statuses.TryGetValue(name, out int status))
            {
                response.StatusCode = status;
                response.Close();
                return;
            }
            byte[]? body = Replacements.TryGetValue(name, out var replaced) ? replaced : null;
            // The leading slash must go, because Path.Combine drops Root when the second part is
            // rooted.
            var file = Path.Combine(Root, path.TrimStart('/'));
            if (body is null && !path.Contains("..", StringComparison.Ordinal) && File.Exists(file))
            {
                body = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            }
            if (body is null)
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            // The full length is announced before any partial or trickled send, so a client can
            // tell that a short body is unfinished.
            response.ContentLength64 = body.Length;
            if (Partial.TryGetValue(name, out int sent))
            {
                // The cap lets a test ask for more bytes than the file has without running past
                // the array.
                await response.OutputStream.WriteAsync(body.AsMemory(0, Math.Min(sent, body.Length))).ConfigureAwait(false);
                await response.OutputStream.FlushAsync().ConfigureAwait(false);
                await _stalled.Task.ConfigureAwait(false);
                response.Abort();
                return;
            }
            if (Trickle.TryGetValue(name, out int gapMs))
            {
                for (int i = 0; i < body.Length && !_stop.IsCancellationRequested; i++)
                {
                    await response.OutputStream.WriteAsync(body.AsMemory(i, 1)).ConfigureAwait(false);
                    // Flushing after each byte pushes it out at once; buffered bytes would arrive
                    // in bursts and hide the slow rate.
                    await response.OutputStream.FlushAsync().ConfigureAwait(false);
                    await Task.Delay(gapMs).ConfigureAwait(false);
                }
                response.Abort();
                return;
            }
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
        }
    }
}
