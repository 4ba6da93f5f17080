using Kiln.Timing;

namespace Kiln.Coroutines;

/// <summary>Runs an action at the routine point of a later frame, once the latency (unscaled time) has passed.</summary>
public sealed class DelayedCall : IFrameTask
{
    private readonly int _postedFrame;
    private readonly double _due;
    private readonly Action _action;

    private DelayedCall(double latencySeconds, Action action)
    {
        _postedFrame = Time.frameCount;
        _due = Time.unscaledTime + latencySeconds;
        _action = action;
    }

    public static void Schedule(int latencyMs, Action action)
        => Engine.Current.Scheduler.Add(new DelayedCall(latencyMs / 1000.0, action));

    public bool Tick()
    {
        if (Time.frameCount <= _postedFrame || Time.unscaledTime + 1e-6 < _due)
        {
            return false;
        }
        _action();
        return true;
    }
}
