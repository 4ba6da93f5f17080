using System.Collections.Concurrent;
using Kiln.App;

namespace Kiln.Coroutines;

/// <summary>Work handed to the main thread; it runs at the routine point of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before this pass: work posted while draining waits a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
