using System.Text;
using Kiln.Assets;

namespace Mewpan.Tests.TestSupport;

/// <summary>A package of a few text assets, written to a folder and started offline on the current engine.</summary>
public static class SmallPackage
{
    /// <summary>Writes and starts package <paramref name="name"/> with the given address-to-text assets (bytes when the address ends ".bytes").</summary>
    public static AssetPackage Start(Kiln.Engine engine, string folder, string name, IReadOnlyDictionary<string, string> assets)
    {
        var writer = new PackageWriter(name);
        int n = 0;
        foreach (var (address, text) in assets)
        {
            writer.Add(address, address.EndsWith(".bytes", StringComparison.Ordinal) ? AssetTypes.Bytes : AssetTypes.Text, Encoding.UTF8.GetBytes(text), "asset" + n++);
        }
        string root = Path.Combine(folder, name);
        writer.Write(root, "1.0", removeStale: true);
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(name);
        Done(engine, package.InitializeAsync(new OfflineParameters(root)));
        Done(engine, package.UpdatePackageManifestAsync(Done(engine, package.RequestPackageVersionAsync()).PackageVersion));
        return package;
    }

    /// <summary>Runs frames, letting background reads land, until the operation is done.</summary>
    public static T Done<T>(Kiln.Engine engine, T operation) where T : AsyncOperationBase
    {
        for (int i = 0; i < 100 && !operation.IsDone; i++)
        {
            Frame(engine);
        }
        Assert.True(operation.Succeeded, operation.GetType().Name + ": " + operation.Error);
        return operation;
    }

    /// <summary>One frame, after any background asset work has finished.</summary>
    public static void Frame(Kiln.Engine engine)
    {
        AssetSystem.WaitForIo(TimeSpan.FromSeconds(10));
        engine.Frame(1f / 60);
    }
}
