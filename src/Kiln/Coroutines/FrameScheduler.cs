using Kiln.App;

namespace Kiln.Coroutines;

/// <summary>A unit of work updated once per frame until it says it is finished.</summary>
public interface IFrameTask
{
    /// <summary>Advances the task; returns true when it has finished and can be dropped.</summary>
    bool Tick();
}

/// <summary>Updates asynchronous operations once per frame, at the routine point.</summary>
public sealed class FrameScheduler
{
    private readonly List<IFrameTask> _tasks = new();

    public int Count => _tasks.Count;

    public void Add(IFrameTask task) => _tasks.Add(task);

    internal void Tick()
    {
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            bool done;
            try
            {
                done = _tasks[i].Tick();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                done = true;
            }
            if (done)
            {
                _tasks[i] = null!;
            }
        }
        _tasks.RemoveAll(static t => t is null);
    }
}
