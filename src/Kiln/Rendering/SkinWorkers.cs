using System.Runtime.ExceptionServices;

namespace Kiln.Rendering;

/// <summary>
/// A few threads of the engine's own that share out numbered pieces of work with the calling
/// thread and are done when the call returns. Unlike the thread pool's parallel loops, a call
/// allocates nothing (a frame that skins stays free of garbage) and never waits behind queued
/// loads. The threads start on first use and sleep between calls. One caller at a time.
/// </summary>
public static class SkinWorkers
{
    private static readonly object s_gate = new();
    private static SemaphoreSlim? s_start;
    private static readonly ManualResetEventSlim s_done = new(false);
    private static int s_threads;
    private static Action<int>? s_body;
    private static int s_count;
    private static int s_next;
    private static int s_running;
    private static ExceptionDispatchInfo? s_failure;

    /// <summary>The threads there are, besides the caller (none on one core).</summary>
    public static int Helpers => Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

    /// <summary>Runs <paramref name="body"/> once for each number below <paramref name="count"/>, on the helpers and here; rethrows the first failure.</summary>
    public static void Run(int count, Action<int> body)
    {
        int helpers = Math.Min(Helpers, count - 1);
        if (helpers <= 0)
        {
            for (int i = 0; i < count; i++)
            {
                body(i);
            }
            return;
        }
        Prepare();
        s_body = body;
        s_count = count;
        s_failure = null;
        Volatile.Write(ref s_next, 0);
        s_running = helpers;
        s_done.Reset();
        s_start!.Release(helpers);
        Share();
        // Each helper let go takes part before the call ends, so none can meet the next call's work.
        s_done.Wait();
        s_body = null;
        s_failure?.Throw();
    }

    /// <summary>Makes the threads now (any thread), so the first call does not.</summary>
    public static void Prepare()
    {
        if (s_start is not null)
        {
            return;
        }
        lock (s_gate)
        {
            if (s_start is not null)
            {
                return;
            }
            var start = new SemaphoreSlim(0);
            s_threads = Helpers;
            for (int t = 0; t < s_threads; t++)
            {
                new Thread(() => Loop(start)) { IsBackground = true, Name = "Kiln skinning" }.Start();
            }
            s_start = start;
        }
    }

    private static void Loop(SemaphoreSlim start)
    {
        while (true)
        {
            start.Wait();
            Share();
            if (Interlocked.Decrement(ref s_running) == 0)
            {
                s_done.Set();
            }
        }
    }

    // Takes numbers until none are left.
    private static void Share()
    {
        var body = s_body!;
        int count = s_count;
        int i;
        while ((i = Interlocked.Increment(ref s_next) - 1) < count)
        {
            try
            {
                body(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref s_failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }
}
