namespace Kiln.Assets;

/// <summary>An asset-system operation that completes on the main thread with success or an error text.</summary>
public class AssetOperation : AsyncOperationBase
{
    internal AssetOperation() => Status = OperationStatus.Processing;

    /// <summary>Completes at the routine point of the next frame (or this one, when posted before it).</summary>
    internal void Post(string? error) => Engine.Current.MainThread.Post(() => Deliver(error));

    internal void CompleteNow(string? error) => Deliver(error);

    /// <summary>Runs work on a worker thread and completes on the main thread with its error text, null for success.</summary>
    internal void RunInBackground(Func<string?> work, Action<string?>? onMainThreadFirst = null)
    {
        var engine = Engine.Current;
        IoSignal.Begin();
        Task.Run(() =>
        {
            string? error;
            try
            {
                error = work();
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            engine.MainThread.Post(() =>
            {
                onMainThreadFirst?.Invoke(error);
                Deliver(error);
            });
            IoSignal.End();
        });
    }
}
