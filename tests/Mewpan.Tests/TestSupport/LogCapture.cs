/*
 * Subscribes to the application's log event on construction and keeps each message with its type,
 * in order of arrival, until disposed.
 */
using Kiln.App;

namespace Mewpan.Tests.TestSupport;

/// <summary>Records every engine log message from creation on (attach after making the engine).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Text, LogType Type)> _messages = new();

    public LogCapture()
    {
        Application.logMessageReceived += OnLog;
    }

    public IReadOnlyList<(string Text, LogType Type)> Messages => _messages;

    /// <summary>
    /// Evaluated anew on each enumeration, so a later count includes messages logged since;
    /// exceptions count as errors.
    /// </summary>
    public IEnumerable<string> Errors => _messages.Where(static m => m.Type is LogType.Error or LogType.Exception).Select(static m => m.Text);

    public IEnumerable<string> Warnings => _messages.Where(static m => m.Type == LogType.Warning).Select(static m => m.Text);

    public IEnumerable<string> Logs => _messages.Where(static m => m.Type == LogType.Log).Select(static m => m.Text);

    /// <summary>
    /// The event is static, so without this the capture would stay referenced and go on recording.
    /// </summary>
    public void Dispose() => Application.logMessageReceived -= OnLog;

    private void OnLog(string text, string stack, LogType type) => _messages.Add((text, type));
}
