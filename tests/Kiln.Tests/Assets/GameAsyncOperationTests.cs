/*
 * Checks how the asset system drives a GameAsyncOperation: StartOperation queues it, frames start
 * and update it, and it ends by its own status or by Abort. Counting records the hooks in call
 * order.
 */
using Kiln.Assets;

namespace Kiln.Tests.Assets;

public class GameAsyncOperationTests : IDisposable
{
    private readonly AssetTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class Counting(int frames) : GameAsyncOperation
    {
        public List<string> Calls { get; } = new();

        protected override void OnStart() => Calls.Add("start");

        protected override void OnUpdate()
        {
            Calls.Add("update");
            // Calls already holds "start", so with frames = 2 the count reaches 3 on the second
            // update and the operation succeeds there.
            if (Calls.Count > frames)
            {
                SetStatus(OperationStatus.Succeed);
            }
        }

        protected override void OnAbort() => Calls.Add("abort");
    }

    [Fact]
    public void Scheduler_Should_StartUpdateThenCompleteOnce()
    {
        var op = new Counting(2);
        int completions = 0;
        op.Completed += _ => completions++;
        AssetSystem.StartOperation(op);
        // Starting only queues the operation; no hook has run before the first frame.
        Assert.Empty(op.Calls);
        _w.Done(op);
        Assert.Equal(new[] { "start", "update", "update" }, op.Calls);
        Assert.True(op.Succeeded);
        _w.Engine.Frame(1f / 60f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Abort_Should_FailWithTheAbortHook()
    {
        // The limit is far beyond the single frame run here, so only Abort can end the operation.
        var op = new Counting(1000);
        AssetSystem.StartOperation(op);
        _w.Engine.Frame(1f / 60f);
        op.Abort();
        _w.Done(op);
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("aborted", op.Error);
        Assert.Equal("abort", op.Calls[^1]);
    }
}
