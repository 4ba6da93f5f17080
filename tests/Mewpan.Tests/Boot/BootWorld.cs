using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Scenes;
using Mewpan.Content;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

/// <summary>
/// One launch of the game inside the test: a fresh engine on the test's data folder, the real
/// packages built from the repository's content into the test's folder, a wall clock the test
/// sets, and the real boot scene. Launches made one after another on the same folder are the
/// player starting the app again.
/// </summary>
public sealed class BootWorld : IDisposable
{
    public static readonly DateTimeOffset FirstDay = new(2024, 3, 1, 9, 0, 0, TimeSpan.Zero);

    private readonly List<(LogType Type, string Text)> _log = new();
    private readonly int _analyticsBefore;
    private bool _shutDown;

    public BootWorld(TempFolder folder, DateTimeOffset now, IReadOnlyDictionary<string, string>? settings = null, TimeZoneInfo? zone = null)
    {
        GameStatics.Reset();
        DataDir = Path.Combine(folder.Path, "data");
        string streaming = Path.Combine(folder.Path, "streaming");
        Now = now;
        Clock.Source = () => Now;
        Clock.Zone = zone ?? TimeZoneInfo.Utc;
        Settings.Current = Settings.FromValues(settings ?? new Dictionary<string, string>());
        Engine = new Engine(new AppInfo
        {
            ProductName = "Mewpan",
            PersistentDataPath = DataDir,
            StreamingAssetsPath = streaming,
            Platform = RuntimePlatform.LinuxPlayer,
        });
        ContentBuilder.Build(new BuildOptions { OutDir = ResConfig.PackageRoot, ContentDir = GameBuild.ContentDir });
        Application.logMessageReceived += OnLog;
        _analyticsBefore = AnalyticsLines().Count;
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    public DateTimeOffset Now { get; set; }

    public string SavePath => Path.Combine(DataDir, DataManager.FileName);

    public IEnumerable<string> Errors => _log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public IEnumerable<string> Logs => _log.Where(l => l.Type == LogType.Log).Select(l => l.Text);

    public GameStart Start => Find<GameStart>("GameStart");

    public GameGatekit Kit => Find<GameGatekit>("Gatekit");

    public AdBroker Ad => Find<AdBroker>("AdBroker");

    /// <summary>The boot progress bar.</summary>
    public Image Bar => Start.loading_img;

    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Patch operations started so far (two, one per package, once patching has begun).</summary>
    public int PatchOperations => Mewpan.ResManager.Init.res_path.Count;

    public static T Find<T>(string name) where T : Component
        => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public void LoadBootScene() => MewpanGame.LoadBootScene(Engine);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails with the log after <paramref name="max"/>.</summary>
    public void Until(Func<bool> condition, string what, int max = 600)
    {
        for (int i = 0; i < max && !condition(); i++)
        {
            Frame();
        }
        Assert.True(condition(), $"{what}: not reached in {max} frames; log:\n" + string.Join("\n", _log.Select(l => $"[{l.Type}] {Cut(l.Text)}")));
    }

    /// <summary>Boots until a working scene is active and the silent login has answered.</summary>
    public void BootToWorkingScene()
    {
        LoadBootScene();
        UntilWorkingScene();
    }

    public void UntilWorkingScene()
        => Until(() => ActiveScene is "Main" or "OutPutScene" && Kit.login_callback is null, "a working scene and the login answer");

    /// <summary>The app quits: every behaviour hears it, then the world ends.</summary>
    public void Quit()
    {
        if (!_shutDown)
        {
            _shutDown = true;
            Engine.Shutdown();
        }
    }

    public PlayerData ReadSave() => ReadSave(SavePath);

    public static PlayerData ReadSave(string savePath) => Json.FromJson<PlayerData>(File.ReadAllText(savePath));

    /// <summary>Rewrites one number of the save file, as a player or a check editing it by hand would.</summary>
    public static void EditSave(string savePath, string field, JsonNode value)
    {
        var node = JsonNode.Parse(File.ReadAllText(savePath))!.AsObject();
        node[field] = value;
        File.WriteAllText(savePath, node.ToJsonString());
    }

    /// <summary>Names of the analytics events sent since this launch began.</summary>
    public List<string> NewEvents() => AnalyticsLines().Skip(_analyticsBefore)
        .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();

    public void Dispose()
    {
        Quit();
        Application.logMessageReceived -= OnLog;
        GameStatics.Reset();
    }

    private List<string> AnalyticsLines()
    {
        var path = Path.Combine(DataDir, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).ToList() : new List<string>();
    }

    private void Frame()
    {
        AssetSystem.WaitForIo(TimeSpan.FromSeconds(10));
        Engine.Frame(1f / 60);
    }

    private static string Cut(string text) => text.Length <= 160 ? text : text[..160] + "...";

    private void OnLog(string text, string stack, LogType type) => _log.Add((type, text));
}
