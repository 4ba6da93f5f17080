using Kiln.Scenes;
using Kiln.Templates;

namespace Kiln.Assets;

public sealed partial class AssetPackage
{
    // Keyed by bundle: bundle names carry their content hash, so a new manifest never meets stale objects.
    private readonly Dictionary<(string Bundle, Type Type), AssetEntry> _loaded = new();
    private int _uncachedSerial;

    /// <summary>How many loaded objects the package keeps (held or not yet unloaded).</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>True when the active manifest lists the address.</summary>
    public bool CheckLocationValid(string address) => ActiveManifest?.FindAsset(address) is not null;

    public RawFileHandle LoadRawFileSync(string address)
    {
        var handle = new RawFileHandle(address);
        var (entry, path, error) = LoadNow(address, typeof(byte[]), null);
        handle.FilePath = path;
        handle.Finish(entry, error);
        return handle;
    }

    public RawFileHandle LoadRawFileAsync(string address) => LoadRawFileAsync(address, null);

    /// <summary>
    /// As <see cref="LoadRawFileAsync(string)"/>; <paramref name="prepare"/> runs on the worker with
    /// the file's bytes (a cached copy too) before the handle completes, and what it returns is the
    /// handle's <see cref="HandleBase.Prepared"/>. It must be pure (no engine or game state, the
    /// bytes left as they are); one that throws fails the load with its message.
    /// </summary>
    public RawFileHandle LoadRawFileAsync(string address, Func<byte[], object?>? prepare)
    {
        var handle = new RawFileHandle(address);
        LoadLater(address, typeof(byte[]), null, Prepare(handle, prepare is null ? null : value => prepare((byte[])value)), (entry, path, error) =>
        {
            handle.FilePath = path;
            handle.Finish(entry, error);
        });
        return handle;
    }

    public AssetHandle LoadAssetSync<T>(string address) => LoadAssetSync(address, typeof(T));

    public AssetHandle LoadAssetSync(string address, Type type)
    {
        var handle = new AssetHandle(address, type);
        var (entry, _, error) = LoadNow(address, type, null);
        handle.Finish(entry, error);
        return handle;
    }

    public AssetHandle LoadAssetAsync<T>(string address) => LoadAssetAsync(address, typeof(T));

    public AssetHandle LoadAssetAsync(string address, Type type) => LoadAssetAsync(address, type, null);

    /// <summary>
    /// As <see cref="LoadAssetAsync(string, Type)"/>; <paramref name="prepare"/> runs on the worker
    /// with the loaded object (a cached one too, and before the type's main-thread finish step)
    /// before the handle completes, and what it returns is the handle's <see cref="HandleBase.Prepared"/>.
    /// It must be pure (no engine or game state, the object left as it is); one that throws fails
    /// the load with its message.
    /// </summary>
    public AssetHandle LoadAssetAsync(string address, Type type, Func<object, object?>? prepare)
    {
        var handle = new AssetHandle(address, type);
        LoadLater(address, type, null, Prepare(handle, prepare), (entry, _, error) => handle.Finish(entry, error));
        return handle;
    }

    // The worker step of a load with a prepare function: its result goes on the handle.
    private static Func<object, string?>? Prepare(HandleBase handle, Func<object, object?>? prepare)
    {
        if (prepare is null)
        {
            return null;
        }
        return value =>
        {
            handle.Prepared = prepare(value);
            return null;
        };
    }

    /// <summary>
    /// Loads a scene document and builds it through the engine's scene loads; the scene is named
    /// after the address's file name ("Scenes/Main.scene" → "Main").
    /// </summary>
    public SceneHandle LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(address, mode, null);

    /// <summary>
    /// Loads a scene document and builds it over several frames, a <paramref name="budget"/>'s worth
    /// each (see <see cref="Scenes.SceneSet.LoadSteppedAsync"/>); the handle completes once the scene is built.
    /// </summary>
    public SceneHandle LoadSceneAsync(string address, LoadSceneMode mode, BuildBudget? budget)
    {
        var handle = new SceneHandle(address);
        var engine = Engine.Current;
        var name = Path.GetFileNameWithoutExtension(address);
        LoadLater(address, typeof(ObjectDocument), AssetTypes.Scene, null, (entry, _, error) =>
        {
            if (entry?.Value is not ObjectDocument doc)
            {
                handle.FinishScene(null, error ?? $"{PackageName}: '{address}' is not a scene");
                return;
            }
            var op = budget is BuildBudget b
                ? engine.Scenes.LoadSteppedAsync(name, address, scene => DocumentBuilder.Begin(doc, scene, b), mode)
                : engine.Scenes.LoadAsync(name, address, _ => DocumentBuilder.Build(doc), mode);
            handle.LoadOperation = op;
            op.Completed += o => handle.FinishScene(o.Scene, o.Succeeded ? null : $"{PackageName}: scene '{address}' failed to build: {o.Error}");
        });
        return handle;
    }

    /// <summary>
    /// Unloads every loaded object that no valid handle and no live object holds (objects built
    /// from documents hold the assets their fields name until they are destroyed); each goes
    /// through its loader's release step. Done at once; the operation completes next frame.
    /// </summary>
    public AssetOperation UnloadUnusedAssetsAsync()
    {
        var op = new AssetOperation();
        DropUnreferenced();
        op.Post(null);
        return op;
    }

    /// <summary>Unloads what nothing holds, at once; returns how many objects went.</summary>
    internal int DropUnreferenced()
    {
        List<(string, Type)>? going = null;
        foreach (var (key, entry) in _loaded)
        {
            if (entry.References <= 0)
            {
                (going ??= new()).Add(key);
            }
        }
        if (going is null)
        {
            return 0;
        }
        foreach (var key in going)
        {
            var entry = _loaded[key];
            _loaded.Remove(key);
            AssetLoaders.Release(entry.Type, entry.Value);
            AssetSystem.RaiseReleased(entry.Value);
        }
        return going.Count;
    }

    private (AssetEntry? Entry, string Path, string? Error) LoadNow(string address, Type type, string? wantType)
    {
        var (info, bundle, path, error) = Locate(address, wantType);
        if (error is not null)
        {
            return (null, "", error);
        }
        string name = bundle!.Name;
        if (Cacheable && _loaded.TryGetValue((name, type), out var hit))
        {
            return (hit, path, null);
        }
        var (value, readError) = Read(info!, bundle, path, type);
        ReportDamage(bundle);
        readError ??= AssetLoaders.Finish(type, value!, address);
        if (readError is not null)
        {
            return (null, path, readError);
        }
        return (Keep(name, type, value!), path, null);
    }

    // onWorker runs on the worker after the read (or, for a cached object, on a worker of its
    // own); an error it returns or throws fails the load.
    private void LoadLater(string address, Type type, string? wantType, Func<object, string?>? onWorker, Action<AssetEntry?, string, string?> done)
    {
        var (info, bundle, path, error) = Locate(address, wantType);
        if (error is not null)
        {
            Engine.Current.MainThread.Post(() => done(null, "", error));
            return;
        }
        var key = (bundle!.Name, type);
        if (Cacheable && _loaded.TryGetValue(key, out var hit))
        {
            if (onWorker is null)
            {
                Engine.Current.MainThread.Post(() => done(hit, path, null));
                return;
            }
            new AssetOperation().RunInBackground(() => onWorker(hit.Value), workError => done(workError is null ? hit : null, path, workError));
            return;
        }
        object? value = null;
        new AssetOperation().RunInBackground(() =>
        {
            var (v, e) = Read(info!, bundle!, path, type);
            value = v;
            return e ?? onWorker?.Invoke(v!);
        }, readError =>
        {
            if (readError is not null)
            {
                ReportDamage(bundle!);
                done(null, path, readError);
                return;
            }
            // A load of the same asset that finished first wins; this copy was never finished, so it needs no release.
            if (Cacheable && _loaded.TryGetValue(key, out var already))
            {
                done(already, path, null);
                return;
            }
            var finishError = AssetLoaders.Finish(type, value!, address);
            done(finishError is null ? Keep(key.Name, type, value!) : null, path, finishError);
        });
    }

    // Editor simulation reads the build folder afresh on every load.
    private bool Cacheable => Mode != PlayMode.EditorSimulate;

    private AssetEntry Keep(string bundle, Type type, object value)
    {
        var entry = new AssetEntry(value, type);
        // Uncached loads are still kept under a key of their own, so they are counted and released like the rest.
        _loaded[(Cacheable ? bundle : $"{bundle}#{++_uncachedSerial}", type)] = entry;
        return entry;
    }

    private (AssetInfo? Info, BundleInfo? Bundle, string Path, string? Error) Locate(string address, string? wantType)
    {
        if (ActiveManifest is null)
        {
            return (null, null, "", $"{PackageName}: no manifest is active; '{address}' cannot be loaded");
        }
        var info = ActiveManifest.FindAsset(address);
        if (info is null)
        {
            return (null, null, "", $"{PackageName}: no asset at '{address}'");
        }
        if (wantType is not null && info.Type != wantType)
        {
            return (null, null, "", $"{PackageName}: '{address}' is a {info.Type}, not a {wantType}");
        }
        var bundle = ActiveManifest.FindBundle(info.Bundle)!;
        var path = FindBundleFile(bundle);
        if (path is null)
        {
            return (null, null, "", $"{PackageName}: bundle {bundle.Name} of '{address}' is not on this device");
        }
        return (info, bundle, path, null);
    }

    // Bundles found damaged (by any thread) and whether the log has said so yet.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _damaged = new(StringComparer.Ordinal);

    private string DamagedBundle(BundleInfo bundle, string address)
    {
        _damaged.TryAdd(bundle.Name, false);
        return $"{PackageName}: bundle {bundle.Name} of '{address}' is damaged (its SHA-256 does not match the manifest); it is not used";
    }

    // Main thread: a damaged file is said once in the log, whichever load met it first.
    private void ReportDamage(BundleInfo bundle)
    {
        if (_damaged.TryUpdate(bundle.Name, true, false))
        {
            Kiln.App.Debug.LogError($"{PackageName}: bundle {bundle.Name} is damaged on this device (its SHA-256 does not match the manifest); reinstall the game to mend it");
        }
    }

    private static bool HashMatches(byte[] bytes, string sha256)
    {
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(bytes, hash);
        Span<char> hex = stackalloc char[64];
        return Convert.TryToHexStringLower(hash, hex, out _) && hex.SequenceEqual(sha256);
    }

    private (object? Value, string? Error) Read(AssetInfo info, BundleInfo bundle, string path, Type type)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.LongLength != bundle.Size)
            {
                return (null, $"{PackageName}: bundle {bundle.Name} is damaged (size {bytes.LongLength}, expected {bundle.Size})");
            }
            // Built-in files are trusted no more than downloaded ones: a copy damaged on the disk
            // is refused rather than read as if it were the content.
            if (!HashMatches(bytes, bundle.Sha256))
            {
                return (null, DamagedBundle(bundle, info.Address));
            }
            return (AssetLoaders.Load(bytes, info, type), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{PackageName}: cannot read '{info.Address}': {e.Message}");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or DocumentException or NotSupportedException or FormatException or InvalidDataException or ArgumentException)
        {
            return (null, $"{PackageName}: '{info.Address}' is not a {type.Name}: {e.Message}");
        }
    }
}
