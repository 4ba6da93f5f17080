using Kiln.App;
using Kiln.Assets;

namespace Kiln.Tests.Assets;

/// <summary>A fresh engine with its own data and streaming folders, its log captured, and frame pumping.</summary>
public sealed class AssetTestWorld : IDisposable
{
    public AssetTestWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "kiln-assets-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new AppInfo
        {
            ProductName = "KilnTest",
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
        });
        Application.logMessageReceived += (text, _, type) => Log.Add((type, text));
        AssetSystem.Initialize();
    }

    public string Root { get; }

    public Engine Engine { get; }

    public List<(LogType Type, string Text)> Log { get; } = new();

    public string Path_(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    /// <summary>Runs frames until the condition holds; fails with what the log shows after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            Engine.Frame(1f / 60f);
        }
        Assert.Fail($"{what} not reached in {maxFrames} frames (pending io {AssetSystem.PendingIo}); log:\n" + string.Join("\n", Log.Select(l => $"[{l.Type}] {l.Text}")));
    }

    /// <summary>Runs frames until the operation is done and returns it.</summary>
    public T Done<T>(T op, int maxFrames = 600) where T : AsyncOperationBase
    {
        Until(() => op.IsDone, maxFrames, op.GetType().Name + " done");
        return op;
    }

    /// <summary>A package made, initialised offline on <paramref name="folder"/> and given its built version's manifest.</summary>
    public AssetPackage OpenOffline(string name, string folder)
    {
        var package = AssetSystem.CreatePackage(name);
        Assert.True(Done(package.InitializeAsync(new OfflineParameters(folder))).Succeeded);
        Assert.True(Done(package.UpdatePackageManifestAsync(Done(package.RequestPackageVersionAsync()).PackageVersion)).Succeeded);
        return package;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
