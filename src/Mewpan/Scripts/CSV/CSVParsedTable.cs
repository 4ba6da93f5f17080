namespace Mewpan;

/// <summary>
/// A table parsed off the main thread: the boxed <see cref="CSVData{T}"/> and, in row order, the
/// log lines of the rows it skipped, which the main thread logs when it installs the table.
/// </summary>
public sealed class CSVParsedTable
{
    private CSVParsedTable(object table, List<string> reports)
    {
        Table = table;
        Reports = reports;
    }

    /// <summary>The <see cref="CSVData{T}"/>, boxed as the manager keeps it.</summary>
    public object Table { get; }

    public IReadOnlyList<string> Reports { get; }

    /// <summary>Parses a whole file's text (see <see cref="CSVData{T}.SetData(string, Func{string, T}?, string)"/>) without logging.</summary>
    public static CSVParsedTable Parse<T>(string text, Func<string, T> parse_function, string source) where T : ICSV
    {
        var reports = new List<string>();
        var table = new CSVData<T>();
        table.SetData(text, parse_function, source, reports.Add);
        return new CSVParsedTable(table, reports);
    }
}
