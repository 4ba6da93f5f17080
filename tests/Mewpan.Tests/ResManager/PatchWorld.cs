using Mewpan.Tests.TestSupport;
using Kiln.App;
using Kiln;
using Kiln.Assets;
using Kiln.Tests.Assets;
using Mewpan.Content;

namespace Mewpan.Tests.ResManager;

/// <summary>
/// A fresh engine whose streaming folder holds the built-in packages made by the content builder
/// from a small content folder, an update server on loopback, and the patch settings of a test.
/// </summary>
public sealed class PatchWorld : IDisposable
{
    public const string TableV1 = "serial_no,pot_count\nLv1,3\n";
    public const string TableV2 = "serial_no,pot_count\nLv1,5\nLv2,6\n";
    public const string LvAddress = ResConfig.ResPath + "CSV/Lv.csv";

    public PatchWorld(string mode = "offline")
    {
        Root = Path.Combine(Path.GetTempPath(), "mewpan-patch-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new AppInfo
        {
            ProductName = "MewpanTest",
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
        });
        Application.logMessageReceived += (text, _, type) => Log.Add((type, text));
        WriteContent(TableV1);
        ContentBuilder.Build(new BuildOptions { OutDir = ResConfig.PackageRoot, ContentDir = ContentDir, Version = "v1", CheckTables = false });
        Cdn = Path.Combine(Root, "cdn");
        Server = new LoopbackServer(Cdn);
        Settings.Current = Settings.FromValues(new Dictionary<string, string>
        {
            ["MEWPAN_PLAY_MODE"] = mode,
            ["MEWPAN_UPDATE_SERVER"] = Server.BaseAddress,
        });
        ResConfig.RequestTimeout = 5;
        AppFiles.Current = new FreeSpaceFiles(_ => 1L << 40);
    }

    public string Root { get; }

    public Engine Engine { get; }

    public string Cdn { get; }

    public string ContentDir => Path.Combine(Root, "content");

    public string CdnFolder => Path.Combine(Cdn, ContentBuilder.CdnFolder);

    public LoopbackServer Server { get; }

    public List<(LogType Type, string Text)> Log { get; } = new();

    public TimeSpan IoWait { get; set; } = TimeSpan.FromSeconds(10);

    public IEnumerable<string> Lines(LogType type) => Log.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>Builds the update server's files from the content with this table.</summary>
    public void PublishCdn(string table, string version, string? setting = null)
    {
        WriteContent(table, setting);
        ContentBuilder.Build(new BuildOptions { OutDir = Path.Combine(Root, "cdn-out"), CdnDir = Cdn, ContentDir = ContentDir, Version = version, CheckTables = false });
    }

    public string BundleOf(string package, string address, string version)
    {
        var text = File.ReadAllText(Path.Combine(CdnFolder, PackageFiles.ManifestFile(package, version)));
        var m = PackageManifest.Parse(text, package, version);
        return m.FindAsset(address)!.Bundle;
    }

    /// <summary>
    /// Steps frames until the condition holds. Before each frame it waits for background I/O, at
    /// most <see cref="IoWait"/>: long enough that results land on a repeatable frame; tests of
    /// slow transfers shorten it to watch them while they run.
    /// </summary>
    public void Until(Func<bool> condition, int maxFrames = 1200, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            AssetSystem.WaitForIo(IoWait);
            Engine.Frame(1f / 60f);
        }
        Assert.Fail($"{what} not reached in {maxFrames} frames; log:\n" + string.Join("\n", Log.Select(l => $"[{l.Type}] {l.Text}")));
    }

    public ResPatchOperation Op(string package) => Mewpan.ResManager.Init.res_path.Single(o => o._packageName == package);

    public void Dispose()
    {
        Server.Dispose();
        Engine.Shutdown();
        Settings.Current = Settings.FromValues(new Dictionary<string, string>());
        AppFiles.Current = AppFiles.Disk;
        ResConfig.RequestTimeout = 60;
        ResConfig.RetryDelayFirst = 1f;
        DownloadLimits.Reset();
        ResPatchOperation.StatusDelaySeconds = 2;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    private void WriteContent(string table, string? setting = null)
    {
        Directory.CreateDirectory(ContentDir);
        File.WriteAllText(Path.Combine(ContentDir, "Lv.csv"), table);
        File.WriteAllText(Path.Combine(ContentDir, "FoodData.csv"), "serial_no,name\n3001,egg\n");
        File.WriteAllText(Path.Combine(ContentDir, "GameSetting.json"), setting ?? """{"FlyMaxHeight":3.5}""");
    }
}
