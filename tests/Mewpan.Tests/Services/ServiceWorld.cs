/*
 * Gives a test its own engine, data folder, settings and clock, and records what the engine logs.
 * The constructor sets the clock and settings before it creates the engine; tests then add
 * components, step frames and read Log, and Dispose undoes it all. Clock and Settings are static,
 * so of two living worlds the later one decides both.
 */
using Kiln;
using Kiln.App;
using Kiln.Core;

namespace Mewpan.Tests.Services;

/// <summary>A fresh engine on a temporary data folder with a fixed wall clock; undone on dispose.</summary>
public sealed class ServiceWorld : IDisposable
{
    /// <summary>
    /// Two seconds before midnight at the end of a month, so that a small step changes day and
    /// month.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2024, 1, 31, 23, 59, 58, TimeSpan.Zero);

    private readonly List<(string Text, string Stack, LogType Type)> _log = new();
    private bool _shutDown;

    public ServiceWorld(string? dataDir = null, IReadOnlyDictionary<string, string>? settings = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mewpan-services", Guid.NewGuid().ToString("N"));
        Now = Start;
        // Reads Now on each call, so setting Now moves the wall clock at once. Frames leaves it
        // alone.
        Clock.Source = () => Now;
        Clock.Zone = TimeZoneInfo.Utc;
        Settings.Current = Settings.FromValues(settings ?? new Dictionary<string, string>());
        Engine = new Engine(new AppInfo
        {
            ProductName = "Mewpan",
            Version = "1.2.3",
            PersistentDataPath = DataDir,
            Platform = platform,
            DeviceModel = "Test Model",
            DeviceName = "test-box",
            OperatingSystem = "TestOS 1",
        });
        Application.logMessageReceived += (t, s, k) => _log.Add((t, s, k));
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    public DateTimeOffset Now { get; set; }

    /// <summary>Every log message since the engine started.</summary>
    public IReadOnlyList<(string Text, string Stack, LogType Type)> Log => _log;

    public IEnumerable<string> LogTexts => _log.Select(l => l.Text);

    public T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Frame(1f / 60);
        }
    }

    /// <summary>Steps frames until the condition holds, failing with what the log saw after <paramref name="max"/>.</summary>
    public void FramesUntil(Func<bool> condition, int max = 120)
    {
        // Tests the condition before each frame, so one that already holds costs no frame.
        for (int i = 0; i < max && !condition(); i++)
        {
            Engine.Frame(1f / 60);
        }
        Assert.True(condition(), $"not reached after {max} frames; log:\n" + string.Join("\n", LogTexts));
    }

    public void Shutdown()
    {
        // A test may shut down early to read the finished files; Dispose then must not do it
        // twice.
        if (!_shutDown)
        {
            _shutDown = true;
            Engine.Shutdown();
        }
    }

    public void Dispose()
    {
        // Comes before the folder is deleted, because components still write on shutdown.
        Shutdown();
        Clock.UseSystem();
        Settings.Current = Settings.FromValues(new Dictionary<string, string>());
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
