using System.Globalization;
using System.Text;
using Kiln;

namespace Mewpan;

/// <summary>Copies every engine log message into this run's log file in the persistent-data folder.</summary>
public sealed class LogManager : Behaviour
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private static readonly string Rule = new('=', 40);
    private static readonly string Separator = new('-', 40);

    /// <summary>The most bytes of one message (or stack) the file takes; the rest is cut with a note.</summary>
    public const int MaxEntryBytes = 64 * 1024 - 128;

    private static LogManager? s_instance;
    private static Engine? s_instanceEngine;

    private string _logFilePath = "";
    private string _logFileName = "";
    private bool _subscribed;
    private bool _writing;

    /// <summary>The live log writer of the running engine (tests start many engines in one process).</summary>
    public static LogManager? Instance =>
        s_instance is not null && Engine.HasCurrent && ReferenceEquals(s_instanceEngine, Engine.Current) && !s_instance.IsDestroyed
            ? s_instance
            : null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(gameObject);
            return;
        }
        s_instance = this;
        s_instanceEngine = Engine.Current;
        DontDestroyOnLoad(gameObject);
        InitializeLogSystem();
    }

    public string GetLogFilePath() => _logFilePath;

    public void InitializeLogSystem()
    {
        _logFileName = "GameLog_" + Clock.LocalNow.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".txt";
        try
        {
            _logFilePath = Path.Combine(Application.persistentDataPath, _logFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_logFilePath))!);
        }
        catch (Exception e)
        {
            Debug.LogError("写入日志文件失败: " + e.Message);
        }
        Application.logMessageReceived += OnLogMessageReceived;
        _subscribed = true;
        WriteLogHeader();
    }

    public void WriteLogHeader()
    {
        var sb = new StringBuilder();
        sb.Append("===== 日志开始 ").Append(Stamp(Clock.LocalNow)).Append(" =====\n");
        sb.Append("应用名称: ").Append(Application.productName).Append('\n');
        sb.Append("应用版本: ").Append(Application.version).Append('\n');
        sb.Append("Kiln版本: ").Append(Application.kilnVersion).Append('\n');
        sb.Append("平台: ").Append(Application.platform.ToString()).Append('\n');
        sb.Append("设备型号: ").Append(SystemInfo.deviceModel).Append('\n');
        sb.Append("设备名称: ").Append(SystemInfo.deviceName).Append('\n');
        sb.Append("操作系统: ").Append(SystemInfo.operatingSystem).Append('\n');
        sb.Append(Rule).Append("\n\n");
        WriteToFile(sb.ToString());
    }

    public void OnLogMessageReceived(string logMessage, string stackTrace, LogType logType)
    {
        // The writer's own failure report arrives here while it is writing: keep it out of the file.
        if (_writing)
        {
            return;
        }
        var sb = new StringBuilder();
        sb.Append('[').Append(Clock.LocalNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("] [")
            .Append(logType.ToString()).Append("] ").Append(Limit(logMessage)).Append('\n');
        if (logType is LogType.Error or LogType.Assert or LogType.Exception)
        {
            sb.Append("堆栈跟踪: ").Append(Limit(stackTrace)).Append('\n');
        }
        sb.Append(Separator).Append('\n');
        WriteToFile(sb.ToString());
    }

    /// <summary>Appends to the file, opening and closing it, so the file is whole after every message.</summary>
    public void WriteToFile(string content)
    {
        _writing = true;
        try
        {
            AppFiles.Current.AppendText(_logFilePath, content);
        }
        catch (Exception e)
        {
            // Never let a file problem escape into whoever logged the message.
            Debug.LogError("写入日志文件失败: " + e.Message);
        }
        finally
        {
            _writing = false;
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }
        if (_subscribed)
        {
            Application.logMessageReceived -= OnLogMessageReceived;
            _subscribed = false;
        }
        WriteToFile("\n===== 日志结束 " + Stamp(Clock.LocalNow) + " =====\n");
        s_instance = null;
        s_instanceEngine = null;
    }

    /// <summary>
    /// The text whole when its UTF-8 form fits <see cref="MaxEntryBytes"/>; otherwise its start
    /// (never splitting a character) and a note of the full size, so one huge message cannot
    /// swamp the file.
    /// </summary>
    public static string Limit(string? text)
    {
        text ??= "";
        if (text.Length * 3 <= MaxEntryBytes)
        {
            return text;
        }
        int total = Utf8.GetByteCount(text);
        if (total <= MaxEntryBytes)
        {
            return text;
        }
        int bytes = 0;
        int cut = 0;
        while (cut < text.Length)
        {
            int width = char.IsSurrogatePair(text, cut) ? 2 : 1;
            int size = Utf8.GetByteCount(text.AsSpan(cut, width));
            if (bytes + size > MaxEntryBytes)
            {
                break;
            }
            bytes += size;
            cut += width;
        }
        return text[..cut] + string.Create(CultureInfo.InvariantCulture, $" …[cut: the full message was {total} bytes]");
    }

    private static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
