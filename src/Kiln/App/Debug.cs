using System.Diagnostics;
using System.Globalization;

namespace Kiln.App;

/// <summary>
/// The engine's log. Every message raises <see cref="Application.logMessageReceived"/> on the
/// main thread; messages from other threads are handed to the main thread first.
/// </summary>
public static class Debug
{
    public static void Log(object? message) => Emit(Text(message), LogType.Log, null);

    public static void LogFormat(string format, params object?[] args)
        => Emit(string.Format(CultureInfo.InvariantCulture, format, args), LogType.Log, null);

    public static void LogWarning(object? message) => Emit(Text(message), LogType.Warning, null);

    public static void LogWarningFormat(string format, params object?[] args)
        => Emit(string.Format(CultureInfo.InvariantCulture, format, args), LogType.Warning, null);

    public static void LogError(object? message) => Emit(Text(message), LogType.Error, null);

    public static void LogErrorFormat(string format, params object?[] args)
        => Emit(string.Format(CultureInfo.InvariantCulture, format, args), LogType.Error, null);

    /// <summary>Logs an exception with its stack trace (and those of its inner exceptions); one never thrown gets the caller's stack.</summary>
    public static void LogException(Exception exception)
        => Emit($"{exception.GetType().Name}: {exception.Message}", LogType.Exception, ExceptionTrace(exception));

    /// <summary>
    /// Logs an exception on the calling thread at once, even off the main thread: for a process
    /// that is about to die, whose main thread will never drain its queue again.
    /// </summary>
    public static void LogFatal(Exception exception)
        => Application.RaiseLog($"{exception.GetType().Name}: {exception.Message}",
            ExceptionTrace(exception) ?? new StackTrace(1, true).ToString().TrimEnd(), LogType.Exception);

    private static string? ExceptionTrace(Exception exception)
    {
        if (exception.StackTrace is null && exception.InnerException is null)
        {
            return null;
        }
        var text = (exception.StackTrace ?? "").TrimEnd();
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += $"\n--- caused by {inner.GetType().Name}: {inner.Message}\n{(inner.StackTrace ?? "").TrimEnd()}";
        }
        return text;
    }

    /// <summary>Logs an assertion failure when the condition is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
        {
            Emit(message is null ? "Assertion failed" : "Assertion failed: " + Text(message), LogType.Assert, null);
        }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private static void Emit(string text, LogType type, string? stackTrace)
    {
        // Skip this class's own frames so the trace starts at the caller. File and line are read
        // from the symbols only for the kinds the log file prints a stack for: reading them costs
        // about a millisecond, which ordinary lines logged in the middle of play cannot afford.
        stackTrace ??= new StackTrace(2, type is LogType.Error or LogType.Assert or LogType.Exception).ToString().TrimEnd();
        if (Engine.HasCurrent && Environment.CurrentManagedThreadId != Engine.Current.MainThreadId)
        {
            Engine.Current.MainThread.Post(() => Application.RaiseLog(text, stackTrace, type));
            return;
        }
        Application.RaiseLog(text, stackTrace, type);
    }
}
