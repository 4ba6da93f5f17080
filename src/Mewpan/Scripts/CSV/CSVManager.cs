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

    public static CSVManager Init() => csv_msg ??= new CSVManager();

    /// <summary>
    /// Starts loading one table and returns at once. On success the table is registered under
    /// <paramref name="csv_key"/> and <paramref name="cb"/> is called; a failed load is logged,
    /// <paramref name="cb"/> is never called and <paramref name="failed"/> gets the path.
    /// </summary>
    public void CSVLoad<T>(string path, string csv_key, Func<string, T> parse_function, Action? cb, Action<string>? failed = null) where T : ICSV
    {
        FileSource.LoadRawFile(ConfigPackage, path, file =>
        {
            if (!file.Succeeded)
            {
                Debug.LogError("找不到CSV文件" + path);
                failed?.Invoke(path);
                return;
            }
            handle.Add(file.Handle ?? path);
            var table = new CSVData<T>();
            table.SetData(file.Text, parse_function, path);
            csv_data[csv_key] = table;
            cb?.Invoke();
        });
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
}
