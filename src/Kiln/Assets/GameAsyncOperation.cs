using Kiln.Coroutines;

namespace Kiln.Assets;

/// <summary>
/// A game-defined asynchronous operation run by the asset system's scheduler: <see cref="OnStart"/>
/// on its first frame, <see cref="OnUpdate"/> every later frame until it sets a final status, then
/// the completion event. <see cref="Abort"/> fails it and calls <see cref="OnAbort"/>.
/// </summary>
public abstract class GameAsyncOperation : AsyncOperationBase, IFrameTask
{
    private bool _started;

    protected abstract void OnStart();

    protected abstract void OnUpdate();

    protected abstract void OnAbort();

    /// <summary>Sets the outcome; the completion is raised by the scheduler on its next pass.</summary>
    protected void SetStatus(OperationStatus status, string error = "")
    {
        Status = status;
        Error = error;
    }

    protected void SetProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    /// <summary>Stops the operation: it fails with "aborted" unless it has already finished.</summary>
    public void Abort()
    {
        if (IsDone || Status is OperationStatus.Succeed or OperationStatus.Failed)
        {
            return;
        }
        OnAbort();
        SetStatus(OperationStatus.Failed, "aborted");
    }

    internal void Begin()
    {
        Status = OperationStatus.Processing;
        Engine.Current.Scheduler.Add(this);
    }

    bool IFrameTask.Tick()
    {
        if (!_started && Status == OperationStatus.Processing)
        {
            _started = true;
            OnStart();
        }
        else if (Status == OperationStatus.Processing)
        {
            OnUpdate();
        }
        if (Status is OperationStatus.Succeed or OperationStatus.Failed)
        {
            Deliver(Status == OperationStatus.Succeed ? null : Error);
            return true;
        }
        return false;
    }
}
