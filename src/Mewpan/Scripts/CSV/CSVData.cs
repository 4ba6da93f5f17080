namespace Mewpan;

/// <summary>
/// One loaded table: its records keyed by serial number. Rows are only ever added, so the keys
/// enumerate in file row order.
/// </summary>
public struct CSVData<T> where T : ICSV
{
    public Dictionary<string, T> data;

    /// <summary>Builds <see cref="data"/> from a whole file's text; line 0 is the header.</summary>
    public void SetData(string data, Func<string, T>? parse_function) => SetData(data, parse_function, "");

    /// <summary>
    /// As <see cref="SetData(string, Func{string, T}?)"/>; <paramref name="source"/> names the file in
    /// the report of a row that is skipped (a duplicate serial number or a row that does not fit).
    /// </summary>
    public void SetData(string data, Func<string, T>? parse_function, string source)
        => SetData(data, parse_function, source, static problem => Debug.LogError(problem));

    /// <summary>
    /// As <see cref="SetData(string, Func{string, T}?, string)"/>, but each problem's log line goes
    /// to <paramref name="report"/> instead, so a worker can parse and the main thread log.
    /// </summary>
    public void SetData(string data, Func<string, T>? parse_function, string source, Action<string> report)
    {
        string text = data ?? "";
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        this.data = new Dictionary<string, T>();
        if (parse_function is null)
        {
            return;
        }
        string[] lines = text.Split('\n');
        string name = source.Length > 0 ? source : typeof(T).Name;
        // Every table's header starts with the serial number column; a first line that does not is
        // a row whose header was lost, and reading it keeps that row.
        int first = 1;
        if (!string.IsNullOrWhiteSpace(lines[0]) && !lines[0].TrimStart().StartsWith(HeaderStart + ",", StringComparison.Ordinal)
            && lines[0].Trim() != HeaderStart)
        {
            report($"CSV数据错误 {name}: 第1行不是表头 (应以 {HeaderStart} 开头), 已按数据行读取");
            first = 0;
        }
        for (int i = first; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                continue;
            }
            T record;
            try
            {
                record = parse_function(lines[i].Trim());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                report(RowProblem(source, i, e.Message));
                continue;
            }
            string key = record.serial_no ?? "";
            if (!this.data.TryAdd(key, record))
            {
                report(RowProblem(source, i, $"serial number \"{key}\" repeats an earlier row"));
            }
        }
        if (this.data.Count == 0)
        {
            report($"CSV数据错误 {name}: 表中没有任何数据行");
        }
    }

    /// <summary>The first column of every table's header.</summary>
    public const string HeaderStart = "serial_no";

    /// <summary>The record with that serial number, or the all-zero record when there is none.</summary>
    public readonly T GetData(string key)
    {
        if (data is not null && key is not null && data.TryGetValue(key, out var record))
        {
            return record;
        }
        return default!;
    }

    /// <summary>Whether the table has a row with that serial number.</summary>
    public readonly bool HasData(string? key) => data is not null && key is not null && data.ContainsKey(key);

    /// <summary>Replaces the record under an existing key; an absent key changes nothing.</summary>
    public readonly void SetData2(string key, T record)
    {
        if (data is not null && key is not null && data.ContainsKey(key))
        {
            data[key] = record;
        }
    }

    /// <summary>The serial numbers in file row order.</summary>
    public readonly Dictionary<string, T>.KeyCollection GetKeys() => (data ?? new Dictionary<string, T>()).Keys;

    private static string RowProblem(string source, int lineIndex, string problem)
        => $"CSV数据错误 {source} 第{lineIndex + 1}行: {problem}; 该行已跳过";
}
