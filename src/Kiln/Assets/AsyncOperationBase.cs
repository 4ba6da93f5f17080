using Kiln.Coroutines;

namespace Kiln.Assets;

/// <summary>
/// An asynchronous operation of the asset system: a status, an error text on failure, a progress
/// from 0 to 1 and a completion event raised once, on the main thread. Routines can yield it.
/// </summary>
public abstract class AsyncOperationBase : IYieldOperation
{
    private Action<AsyncOperationBase>? _completed;

    public OperationStatus Status { get; protected set; } = OperationStatus.None;

    /// <summary>Why the operation failed ("" otherwise).</summary>
    public string Error { get; protected set; } = "";

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>True once the completion has been delivered.</summary>
    public bool IsDone { get; private set; }

    public bool Succeeded => Status == OperationStatus.Succeed;

    /// <summary>Raised once when the operation has finished; subscribing after that calls at once.</summary>
    public event Action<AsyncOperationBase> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    /// <summary>Ends the operation and raises the completion; call on the main thread only.</summary>
    protected void Deliver(string? error)
    {
        if (IsDone)
        {
            return;
        }
        if (error is null)
        {
            Status = OperationStatus.Succeed;
            Progress = 1f;
        }
        else
        {
            Status = OperationStatus.Failed;
            Error = error.Length == 0 ? "failed" : error;
        }
        IsDone = true;
        var cb = _completed;
        _completed = null;
        cb?.Invoke(this);
    }
}
