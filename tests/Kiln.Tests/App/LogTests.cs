/*
 * Follows log messages from the Debug calls to the Application.logMessageReceived listeners. The
 * tests log through Debug, then read what arrived from their own listener or from Logged, which
 * the fixture provides. Calls on the main thread and fatal exceptions are delivered at once, while
 * an ordinary message from a worker waits for Engine.Frame.
 */
using Kiln.App;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.App;

public sealed class LogTests : EngineFixture
{
    [Fact]
    public void EveryKind_Should_ReachTheEvent_WithTextStackAndKind()
    {
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        // A true condition logs nothing, so these eight calls leave seven entries and the indexes
        // used below skip this one.
        Debug.Assert(1 + 1 == 2, "not logged");
        Debug.Assert(false, "two lines\nhere");
        // 1.25 lies exactly halfway, so the expected "1.3" pins rounding away from zero.
        Debug.LogFormat("{0:0.0}", 1.25);
        try
        {
            throw new InvalidOperationException("thrown");
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Debug.LogException(new ArgumentException("never thrown", new FormatException("inner")));

        Assert.Equal(
            new[] { (LogType.Log, "plain"), (LogType.Warning, "careful"), (LogType.Error, "broken"), (LogType.Assert, "Assertion failed: two lines\nhere"),
                (LogType.Log, "1.3"), (LogType.Exception, "InvalidOperationException: thrown"), (LogType.Exception, "ArgumentException: never thrown") },
            Logged.Select(l => (l.Type, l.Text)));
        // Enum.GetNames sorts by value, so this pins the numeric order of the kinds as well as
        // their names.
        Assert.Equal(new[] { "Error", "Assert", "Warning", "Log", "Exception" }, Enum.GetNames<LogType>());
        string me = nameof(EveryKind_Should_ReachTheEvent_WithTextStackAndKind);
        // The seventh entry is left out: its exception was never thrown, so it carries no stack
        // trace naming this method.
        Assert.All(Logged.Take(6), l => Assert.Contains(me, l.Stack));
        Assert.DoesNotContain("Kiln.App.Debug", Logged[2].Stack);
        // Errors keep the file and line the log file prints; ordinary lines skip reading the symbols.
        Assert.Contains(":line ", Logged[2].Stack);
        Assert.DoesNotContain(":line ", Logged[0].Stack);
        Assert.Contains("caused by FormatException: inner", Logged[6].Stack);
    }

    [Fact]
    public void AFailingListener_Should_NotStopTheOthers_NorTheCaller()
    {
        var seen = new List<string>();
        // The throwing listener is added first, so the second one receives "x" only if delivery
        // goes on after the exception.
        Application.logMessageReceived += (_, _, _) => throw new InvalidOperationException("listener");
        Application.logMessageReceived += (text, _, _) => seen.Add(text);
        Debug.Log("x");
        Assert.Equal(new[] { "x" }, seen);
    }

    [Fact]
    public void AFatalException_Should_BeLoggedAtOnce_OnTheDyingThread()
    {
        // A crashing worker thread takes the process down before the main thread drains its queue.
        int thread = -1;
        Application.logMessageReceived += (_, _, _) => thread = Environment.CurrentManagedThreadId;
        int workerId = 0;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            Debug.LogFatal(new InvalidOperationException("worker died"));
        });
        worker.Start();
        // No frame runs after the join, so the entry must have been delivered by the worker
        // itself.
        worker.Join();
        var entry = Assert.Single(Logged);
        Assert.Equal((LogType.Exception, "InvalidOperationException: worker died"), (entry.Type, entry.Text));
        Assert.NotEmpty(entry.Stack);
        Assert.Equal(workerId, thread);
    }

    [Fact]
    public void MessagesFromAnotherThread_Should_ArriveOnTheMainThread_AtTheNextFrame()
    {
        int thread = -1;
        Application.logMessageReceived += (_, _, _) => thread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => Debug.Log("from worker"));
        worker.Start();
        worker.Join();
        // The worker has ended and Logged is still empty, so the message is waiting for the frame
        // below.
        Assert.Empty(Logged);
        Engine.Frame(1f / 60f);
        Assert.Equal("from worker", Assert.Single(Logged).Text);
        Assert.Equal(Engine.MainThreadId, thread);
    }
}
