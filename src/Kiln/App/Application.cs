namespace Kiln.App;

/// <summary>App services of the running engine: folders, language, identity, quitting and the log event.</summary>
public static class Application
{
    private static AppInfo s_info = new();

    /// <summary>Raised for every log message with (text, stack trace, kind), on the main thread.</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    /// <summary>Frames per second the host paces to (-1: as fast as it can).</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static string persistentDataPath
    {
        get
        {
            if (s_info.PersistentDataPath.Length > 0)
            {
                Directory.CreateDirectory(s_info.PersistentDataPath);
            }
            return s_info.PersistentDataPath;
        }
    }

    public static string streamingAssetsPath => s_info.StreamingAssetsPath;
    public static string dataPath => s_info.DataPath;
    public static SystemLanguage systemLanguage => s_info.Language;
    public static string productName => s_info.ProductName;
    public static string version => s_info.Version;
    public static string kilnVersion => AppInfo.KilnVersion;
    public static RuntimePlatform platform => s_info.Platform;
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit()
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.QuitRequested = true;
        }
    }

    /// <summary>
    /// Ends the run because what it was asked to do cannot be done (an unknown level or page named on
    /// the command line): the host prints <paramref name="line"/> and exits with the bad-arguments code.
    /// </summary>
    public static void Refuse(string line)
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.Refusal ??= line;
            Engine.Current.QuitRequested = true;
        }
    }

    internal static void Reset(AppInfo info)
    {
        s_info = info;
        logMessageReceived = null;
        AppFiles.Current = AppFiles.Disk;
        targetFrameRate = 60;
        isPlaying = true;
        isFocused = true;
    }

    internal static void RaiseLog(string text, string stackTrace, LogType type)
    {
        var handlers = logMessageReceived;
        if (handlers is null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogType>)h)(text, stackTrace, type);
            }
            catch (Exception e)
            {
                // Logging this would call the failing listener again; the console is the way out.
                Console.Error.WriteLine($"A log listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
