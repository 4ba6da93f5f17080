namespace Mewpan;

/// <summary>Copies every engine log message into this run's log file (placeholder).</summary>
public sealed class LogManager : Behaviour
{
}
