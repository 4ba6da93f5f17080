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
        for (int i = 1; i < lines.Length; i++)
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
                Report(source, i, e.Message);
                continue;
            }
            string key = record.serial_no ?? "";
            if (!this.data.TryAdd(key, record))
            {
                Report(source, i, $"serial number \"{key}\" repeats an earlier row");
            }
        }
    }

    /// <summary>The record with that serial number, or the all-zero record when there is none.</summary>
    public readonly T GetData(string key)
    {
        if (data is not null && key is not null && data.TryGetValue(key, out var record))
        {
            return record;
        }
        return default!;
    }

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

    private static void Report(string source, int lineIndex, string problem)
        => Debug.LogError($"CSV数据错误 {source} 第{lineIndex + 1}行: {problem}; 该行已跳过");
}
