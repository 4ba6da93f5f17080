namespace Mewpan;

/// <summary>Loads the configuration tables and keeps them by table key for the app's lifetime.</summary>
public sealed class CSVManager
{
    /// <summary>The asset package that holds the ten tables.</summary>
    public const string ConfigPackage = "ConfigPackage";

    public static CSVManager? csv_msg;

    /// <summary>Raw-file handles of every table loaded; held, never released.</summary>
    public List<object> handle = new();

    /// <summary>Table key to its <see cref="CSVData{T}"/>, stored type-erased.</summary>
    public Dictionary<string, object> csv_data = new();

    /// <summary>Where raw table text is loaded from; the asset package replaces the folder reader.</summary>
    public ICSVFileSource FileSource { get; set; } = new AssetCSVFileSource();

    // Loads started by LoadAhead, by path, until their CSVLoad takes them.
    private readonly Dictionary<string, AheadLoad> _ahead = new();

    public static CSVManager Init() => csv_msg ??= new CSVManager();

    /// <summary>
    /// Starts loading one table and returns at once. On success the table is registered under
    /// <paramref name="csv_key"/> and <paramref name="cb"/> is called; a failed load is logged,
    /// <paramref name="cb"/> is never called and <paramref name="failed"/> gets the path. A table
    /// loaded ahead (<see cref="LoadAhead{T}"/>) that has already arrived is installed within this call.
    /// </summary>
    public void CSVLoad<T>(string path, string csv_key, Func<string, T> parse_function, Action? cb, Action<string>? failed = null) where T : ICSV
    {
        if (_ahead.Remove(path, out var ahead))
        {
            ahead.Then(file => Install(file, path, csv_key, cb, failed));
            return;
        }
        FileSource.LoadRawFile(ConfigPackage, path, text => CSVParsedTable.Parse(text, parse_function, path),
            file => Install(file, path, csv_key, cb, failed));
    }

    /// <summary>
    /// Starts reading and parsing a table (on a worker, where the file source reads on one) before
    /// its <see cref="CSVLoad{T}"/> is called; nothing is installed or logged until then.
    /// </summary>
    public void LoadAhead<T>(string path, Func<string, T> parse_function) where T : ICSV
    {
        var ahead = new AheadLoad();
        _ahead[path] = ahead;
        FileSource.LoadRawFile(ConfigPackage, path, text => CSVParsedTable.Parse(text, parse_function, path), ahead.Arrive);
    }

    // Not generic: the table was built off the main thread and only its box is kept here.
    private void Install(CSVRawFile file, string path, string csv_key, Action? cb, Action<string>? failed)
    {
        if (!file.Succeeded || file.Prepared is not CSVParsedTable parsed)
        {
            Debug.LogError("找不到CSV文件" + path);
            failed?.Invoke(path);
            return;
        }
        handle.Add(file.Handle ?? path);
        foreach (string report in parsed.Reports)
        {
            Debug.LogError(report);
        }
        csv_data[csv_key] = parsed.Table;
        cb?.Invoke();
    }

    /// <summary>
    /// The loaded table under <paramref name="key"/>. A table that is not loaded (or holds another
    /// record type) is an error: it is logged and an empty table is returned.
    /// </summary>
    public CSVData<T> GetData<T>(string key) where T : ICSV
    {
        if (key is not null && csv_data.TryGetValue(key, out var table))
        {
            if (table is CSVData<T> typed)
            {
                return typed;
            }
            Debug.LogError($"表 {key} 的记录类型不是 {typeof(T).Name}");
            return default;
        }
        Debug.LogError($"表 {key} 尚未加载");
        return default;
    }

    /// <summary>True once the table under <paramref name="key"/> has loaded.</summary>
    public bool HasData(string key) => key is not null && csv_data.ContainsKey(key);

    // A load started ahead: its file once it arrives, and what its CSVLoad does with it.
    private sealed class AheadLoad
    {
        private bool _arrived;
        private CSVRawFile _file;
        private Action<CSVRawFile>? _then;

        public void Arrive(CSVRawFile file)
        {
            _arrived = true;
            _file = file;
            _then?.Invoke(file);
        }

        public void Then(Action<CSVRawFile> then)
        {
            if (_arrived)
            {
                then(_file);
            }
            else
            {
                _then = then;
            }
        }
    }
}
