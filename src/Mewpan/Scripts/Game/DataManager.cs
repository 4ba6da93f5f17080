using System.Text;
using System.Text.Json;

namespace Mewpan;

/// <summary>
/// Loads and saves the player's record, "playerdata.json" in the persistent-data folder. A save
/// writes a temporary file, flushes it and atomically puts it in place, keeping the previous file
/// as "playerdata.json.bak"; a file that cannot be read is kept aside and the backup is loaded.
/// </summary>
public sealed partial class DataManager
{
    public const string FileName = "playerdata.json";

    public static DataManager? dm;

    private static string? s_save_path;

    /// <summary>The save file; the persistent-data folder joined with "playerdata.json" unless set.</summary>
    public static string save_path
    {
        get => s_save_path ?? Path.Combine(Application.persistentDataPath, FileName);
        set => s_save_path = value;
    }

    public static string BackupPath => save_path + ".bak";

    private IAppFiles? _files;

    /// <summary>The file system saves go through: the app's own unless a test sets one for this manager.</summary>
    internal IAppFiles Files
    {
        get => _files ?? AppFiles.Current;
        set => _files = value;
    }

    public static DataManager Init() => dm ??= new DataManager();

    /// <summary>
    /// The stored record and false; or, when there is no file (or neither it nor its backup can be
    /// read), a new record, saved at once, and true. A missing or unusable file with a good backup
    /// loads the backup, so progress is never silently replaced by a fresh record.
    /// </summary>
    public (PlayerData data, bool created) LoadData()
    {
        string path = save_path;
        string backup = BackupPath;
        if (Files.DirectoryExists(backup))
        {
            // A folder in the backup's place makes every later save fail when it replaces the file.
            Debug.LogError($"存档备份位置被文件夹占用, 已移至 {KeepAside(backup, isFolder: true)}");
        }
        if (Files.DirectoryExists(path))
        {
            // A folder in the file's place blocks every save: move it aside like a damaged file.
            string aside = KeepAside(path, isFolder: true);
            Debug.LogError($"存档位置被文件夹占用, 已移至 {aside}");
        }
        else if (Files.Exists(path))
        {
            if (TryRead(path, out var stored, out string problem))
            {
                return (stored, false);
            }
            string aside = KeepAside(path, isFolder: false);
            Debug.LogError($"存档文件无法读取 ({problem}), 已另存为 {aside}");
        }
        else if (!Files.Exists(backup))
        {
            var fresh = new PlayerData();
            SaveData(fresh);
            return (fresh, true);
        }
        else
        {
            Debug.LogWarning($"存档文件不存在, 尝试读取备份 {backup}");
        }

        if (Files.Exists(backup))
        {
            if (TryRead(backup, out var saved, out string backupProblem))
            {
                Debug.LogWarning("已从备份恢复存档 " + backup);
                Write(saved, keepBackup: false);
                return (saved, false);
            }
            Debug.LogError($"备份存档也无法读取 ({backupProblem}), 已另存为 {KeepAside(backup, isFolder: false)}");
        }
        var created = new PlayerData();
        Write(created, keepBackup: false);
        return (created, true);
    }

    /// <summary>
    /// Why the last save was refused by the file system (an immutable or foreign-owned file), or
    /// null when it went through or failed for another reason (a full disk).
    /// </summary>
    public string? SaveDenied { get; private set; }

    /// <summary>Writes the whole record at once. A failed save is logged and leaves the previous file in place.</summary>
    public void SaveData(PlayerData data) => Write(data, keepBackup: true);

    private void Write(PlayerData data, bool keepBackup)
    {
        DropReadAhead();
        string json = Json.ToJson(data);
        Debug.Log("保存" + json);
        string path = save_path;
        string temp = path + ".tmp";
        try
        {
            Files.WriteDurable(temp, Encoding.UTF8.GetBytes(json));
            if (keepBackup && Files.Exists(path))
            {
                Files.Replace(temp, path, BackupPath);
            }
            else
            {
                Files.Move(temp, path);
            }
            SaveDenied = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveDenied = e is UnauthorizedAccessException ? e.Message : null;
            Debug.LogError($"保存失败 {path}: {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>The longest stretch of a read file that goes into the log.</summary>
    public const int LoggedReadMax = 64 * 1024;

    // A damaged file is outside input: its control characters would break the log into false
    // lines or make it a binary file, so they are escaped, and a huge file is cut short.
    // A sound record (one line of JSON) is logged as it is.
    public static string Loggable(string text)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, LoggedReadMax) + 16);
        for (int i = 0; i < text.Length && i < LoggedReadMax; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4"));
            }
            else
            {
                sb.Append(c);
            }
        }
        if (text.Length > LoggedReadMax)
        {
            sb.Append($"… ({text.Length - LoggedReadMax} more characters)");
        }
        return sb.ToString();
    }

    private bool TryRead(string path, out PlayerData data, out string problem)
    {
        var read = TakeReadAhead(path) ?? ReadFile(Files, path);
        data = null!;
        problem = read.Problem;
        if (read.Text is null)
        {
            return false;
        }
        Debug.Log("读取$" + Loggable(read.Text));
        if (read.Record is null)
        {
            return false;
        }
        data = read.Record;
        data.FillUnread();
        int cut = data.LimitTexts();
        if (cut > 0)
        {
            Debug.LogWarning($"存档中 {cut} 项文字过长或不合格式, 已截短或恢复默认");
        }
        int added = data.CompleteFromTables();
        if (added > 0)
        {
            Debug.Log($"存档新增 {added} 项新内容");
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Reads and parses one file, logging nothing and touching no tables, so it may run on a
    /// worker: the text (null when it could not be read) and the record, or why not.
    /// </summary>
    internal static FileRead ReadFile(IAppFiles files, string path)
    {
        string text;
        try
        {
            text = files.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(null, e.Message, null);
        }
        try
        {
            if (MissingCoreField(text) is string missing)
            {
                return new FileRead(text, $"not a player record: no \"{missing}\"", null);
            }
            var record = JsonSerializer.Deserialize(text, RecordJson.Reading) ?? throw new JsonException("JSON text is null");
            return new FileRead(text, "", record);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return new FileRead(text, e.Message, null);
        }
    }

    /// <summary>
    /// Fields every record has held since the first version: an object lacking any of them is
    /// not a player's record (an empty object, another program's file) and is treated as damaged.
    /// Fields added later may be missing from older files and take their new-record values.
    /// </summary>
    public static readonly string[] CoreFields = { "version", "cur_lv", "unlock_lv", "catcoin", "cat_data" };

    // Null when the text is an object holding every core field with a value; else the first one missing.
    private static string? MissingCoreField(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return CoreFields[0];
        }
        foreach (string field in CoreFields)
        {
            if (!doc.RootElement.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return field;
            }
        }
        return null;
    }

    // Copies the unreadable file to a dated name beside it (the original is replaced later); a
    // folder in the file's place is moved, since nothing can be saved while it stands there.
    private string KeepAside(string path, bool isFolder)
    {
        string stamp = Clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 1; Files.Exists(aside) || Files.DirectoryExists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }
        try
        {
            if (isFolder)
            {
                Files.MoveFolder(path, aside);
            }
            else
            {
                Files.Copy(path, aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"无法另存损坏的存档 {path}: {e.Message}");
        }
        return aside;
    }

    private void TryDelete(string path)
    {
        try
        {
            if (Files.Exists(path))
            {
                Files.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"无法删除临时文件 {path}: {e.Message}");
        }
    }
}
