/*
 * Starts an engine in the constructor and shuts it down in Dispose, which xUnit runs around each
 * test; derived tests advance time with Frames and read messages from Logged.
 */
using Kiln.App;

namespace Kiln.Tests.TestSupport;

/// <summary>A fresh engine per test, with the log captured and the probe journal cleared.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Probe.Journal.Clear();
        Engine = new Engine();
        Application.logMessageReceived += (text, stack, type) => Logged.Add((text, stack, type));
    }

    protected Engine Engine { get; }

    protected List<(string Text, string Stack, LogType Type)> Logged { get; } = new();

    /// <summary>
    /// Runs n frames of dt seconds each: 60 at the default make one second.
    /// </summary>
    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Frame(dt);
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }
}
