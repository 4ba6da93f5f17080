namespace Kiln.App;

/// <summary>Kinds of log message, by the names the log file writes.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
