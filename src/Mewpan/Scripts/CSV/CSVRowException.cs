namespace Mewpan;

/// <summary>A table row that does not fit its layout; the table loader reports it and skips the row.</summary>
public sealed class CSVRowException(string message) : Exception(message)
{
}
