using Kiln.App;
using Kiln.Templates;

namespace Kiln.Assets;

/// <summary>
/// The asset system of the running engine: named packages, the default package that
/// { "asset": address } fields of documents resolve through, and the scheduler of game-defined
/// operations. A new engine starts with a fresh, uninitialised system.
/// </summary>
public static class AssetSystem
{
    private static readonly Dictionary<string, AssetPackage> s_packages = new(StringComparer.Ordinal);
    private static Engine? s_engine;
    private static AssetPackage? s_default;

    public static bool Initialized => s_engine is not null && Engine.HasCurrent && ReferenceEquals(s_engine, Engine.Current);

    /// <summary>Initialises the system for the running engine; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (Initialized)
        {
            return;
        }
        s_engine = Engine.Current;
        s_packages.Clear();
        s_default = null;
        ValueReader.AssetResolver = ResolveDocumentAsset;
    }

    /// <summary>The package documents and games load from by default (null until set).</summary>
    public static AssetPackage? DefaultPackage => Initialized ? s_default : null;

    /// <summary>
    /// Raised on the main thread for every object a package unloads, after its loader's release
    /// step: a backend frees what it made for the object here.
    /// </summary>
    public static event Action<object>? AssetReleased;

    /// <summary>
    /// Unloads, in every package, each loaded object that no handle and no live object holds;
    /// returns how many went.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        Require();
        int n = 0;
        foreach (var p in s_packages.Values)
        {
            n += p.DropUnreferenced();
        }
        return n;
    }

    /// <summary>Loaded objects kept by every package (held, or not yet unloaded).</summary>
    public static int LoadedAssetCount => Initialized ? s_packages.Values.Sum(p => p.LoadedCount) : 0;

    internal static void RaiseReleased(object value)
    {
        try
        {
            AssetReleased?.Invoke(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Background asset work in flight (reads, downloads).</summary>
    public static int PendingIo => IoSignal.Pending;

    /// <summary>
    /// Waits until no background asset work is in flight, at most <paramref name="timeout"/>;
    /// returns false on a timeout. For hosts whose frames do not follow the wall clock.
    /// </summary>
    public static bool WaitForIo(TimeSpan timeout) => IoSignal.Wait(timeout);

    /// <summary>
    /// Counts <paramref name="work"/> as background asset work until it ends, so a host that waits
    /// for that work before a frame waits for it too: a frame that waits on other workers' results
    /// then comes at the same point of the run however fast they are.
    /// </summary>
    public static void TrackIo(Task work)
    {
        IoSignal.Begin();
        work.ContinueWith(static _ => IoSignal.End(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Readies the manifest reader on the calling thread: its first use builds the serializer's
    /// tables, which would otherwise hold up the first manifest update by milliseconds. Any
    /// thread, any time; touches no package.
    /// </summary>
    public static void PrepareReaders() => PackageManifest.Prepare();

    public static AssetPackage CreatePackage(string name)
    {
        Require();
        if (s_packages.ContainsKey(name))
        {
            throw new InvalidOperationException($"package '{name}' exists already");
        }
        var package = new AssetPackage(name);
        s_packages[name] = package;
        return package;
    }

    public static AssetPackage? TryGetPackage(string name)
    {
        Require();
        return s_packages.GetValueOrDefault(name);
    }

    public static AssetPackage GetPackage(string name)
        => TryGetPackage(name) ?? throw new InvalidOperationException($"no package '{name}'");

    public static AssetPackage GetOrCreatePackage(string name) => TryGetPackage(name) ?? CreatePackage(name);

    public static void SetDefaultPackage(AssetPackage package)
    {
        Require();
        s_default = package;
    }

    /// <summary>Hands a game-defined operation to the scheduler, which calls its start hook on the next pass.</summary>
    public static void StartOperation(GameAsyncOperation operation)
    {
        Require();
        operation.Begin();
    }

    private static void Require()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("the asset system is not initialised (AssetSystem.Initialize)");
        }
    }

    // The object built holds what its document references, until it is destroyed.
    private static (object? Value, AssetHold? Hold) ResolveDocumentAsset(string address, Type type)
    {
        var package = DefaultPackage;
        if (package is null)
        {
            Debug.LogWarning($"no default asset package to resolve '{address}'");
            return (null, null);
        }
        var handle = package.LoadAssetSync(address, type);
        if (!handle.Succeeded)
        {
            Debug.LogError(handle.LastError);
            return (null, null);
        }
        var value = handle.AssetObject;
        return (value, handle.TakeHold());
    }
}
