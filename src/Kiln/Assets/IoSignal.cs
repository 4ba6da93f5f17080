namespace Kiln.Assets;

/// <summary>
/// Counts background asset work in flight so that a host without a real-time clock can wait for
/// it instead of spinning frames past it.
/// </summary>
internal static class IoSignal
{
    private static readonly object s_gate = new();
    private static int s_pending;

    public static int Pending => Volatile.Read(ref s_pending);

    public static void Begin() => Interlocked.Increment(ref s_pending);

    public static void End()
    {
        Interlocked.Decrement(ref s_pending);
        Pulse();
    }

    /// <summary>Wakes waiters to look at the count again.</summary>
    public static void Pulse()
    {
        lock (s_gate)
        {
            Monitor.PulseAll(s_gate);
        }
    }

    public static bool Wait(TimeSpan timeout)
    {
        if (Pending == 0)
        {
            return true;
        }
        lock (s_gate)
        {
            var until = DateTime.UtcNow + timeout;
            while (Pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(s_gate, left))
                {
                    return false;
                }
            }
            return true;
        }
    }
}
