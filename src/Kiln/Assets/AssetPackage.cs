/*
 * Takes one asset package from initialisation to an active manifest, in three steps that must run
 * in order: InitializeAsync picks the file roots for the play mode, RequestPackageVersionAsync
 * finds a version, and UpdatePackageManifestAsync makes that version's manifest active. The last
 * two refuse to start until InitializeStatus is Succeed. Each step returns its operation at once
 * and does file or network work in a delegate wrapped by Guard, which turns expected exceptions
 * into error text. Results pass through captured locals to a callback that updates the operation
 * or the package, so a failed request leaves the active manifest as it was.
 */
using System.Globalization;
using System.Text;
using Kiln.App;

namespace Kiln.Assets;

/// <summary>
/// A named package of assets: initialised in a play mode, given a version and its manifest,
/// topped up by a downloader in host mode, then loaded from by address.
/// </summary>
public sealed partial class AssetPackage
{
    /// <summary>
    /// Passed to the server fetch as the size limit for the version answer, which should hold only
    /// a short version string.
    /// </summary>
    private const long MaxVersionBytes = 1024;
    private const long MaxManifestBytes = 64L * 1024 * 1024;

    private string? _builtinRoot;
    private string? _cacheRoot;
    private IRemoteServices? _remote;

    internal AssetPackage(string name) => PackageName = name;

    public string PackageName { get; }

    public PlayMode Mode { get; private set; }

    public OperationStatus InitializeStatus { get; private set; } = OperationStatus.None;

    /// <summary>The manifest loads use (null until a manifest update has succeeded).</summary>
    public PackageManifest? ActiveManifest { get; private set; }

    /// <summary>
    /// Follows the active manifest, not the last version requested, so it changes only when a
    /// manifest is activated or initialisation clears it.
    /// </summary>
    public string PackageVersion => ActiveManifest?.Version ?? "";

    /// <summary>The host-mode cache folder (null in other modes).</summary>
    public string? CacheRoot => _cacheRoot;

    /// <summary>Initialises (or initialises again) the package for a play mode.</summary>
    public AssetOperation InitializeAsync(InitializeParameters parameters)
    {
        var op = new AssetOperation();
        // Processing makes NotReady refuse version and manifest requests until Done records the
        // outcome.
        InitializeStatus = OperationStatus.Processing;
        // The manifest goes before DropUnreferenced and before the roots change, so a package
        // being initialised again offers no manifest from its earlier mode.
        ActiveManifest = null;
        DropUnreferenced();
        Mode = parameters.Mode;
        _builtinRoot = null;
        _cacheRoot = null;
        _remote = null;
        _damagedBuiltin = new(StringComparer.Ordinal);
        // Only null means success; an empty string still counts as a failure, which the default
        // case relies on.
        void Done(string? error) => InitializeStatus = error is null ? OperationStatus.Succeed : OperationStatus.Failed;
        switch (parameters)
        {
            case EditorSimulateParameters e:
                _builtinRoot = e.BuildOutputRoot;
                op.RunInBackground(Guard(() => Directory.Exists(e.BuildOutputRoot) ? null : $"no content build at {e.BuildOutputRoot}"), Done);
                break;
            case OfflineParameters o:
                _builtinRoot = o.BuiltinRoot;
                op.RunInBackground(Guard(() => Directory.Exists(o.BuiltinRoot) ? null : $"no built-in files at {o.BuiltinRoot}"), Done);
                break;
            case HostParameters h:
                _builtinRoot = h.BuiltinRoot ?? Path.Combine(Application.streamingAssetsPath, PackageName);
                _cacheRoot = h.CacheRoot ?? Path.Combine(Application.persistentDataPath, "AssetCache", PackageName);
                _remote = h.Remote;
                // The worker captures this local rather than the field, which a later
                // InitializeAsync may set to null while the work is still running.
                string cache = _cacheRoot;
                op.RunInBackground(Guard(() => PrepareCache(cache)), Done);
                break;
            default:
                // No background work runs here to call Done, so the status is set to Failed
                // directly before the error is posted.
                Done("");
                op.Post($"{PackageName}: the {parameters.Mode} play mode is not supported on desktop");
                break;
        }
        return op;
    }

    /// <summary>Asks for the package's current version: the built-in version file, or the update server's.</summary>
    public RequestVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, double timeoutSeconds = 60)
    {
        var op = new RequestVersionOperation();
        if (NotReady() is string notReady)
        {
            op.Post(notReady);
            return op;
        }
        string file = PackageFiles.VersionFile(PackageName);
        // Filled by the background work and read by its callback; it stays null on failure, which
        // gives the operation an empty PackageVersion.
        string? version = null;
        if (Mode == PlayMode.Host)
        {
            var remote = _remote!;
            // A millisecond stamp, such as "?t=1700000000000", makes the address differ between
            // requests, so an HTTP cache keyed by address does not answer with an older version.
            string stamp = appendTimeTicks ? "?t=" + Clock.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) : "";
            var timeout = TimeSpan.FromSeconds(timeoutSeconds);
            op.RunInBackground(Guard(() =>
            {
                byte[] bytes;
                // Caught here rather than in Guard so that the reason gains its own prefix; for a
                // package "Main" the result reads "Main: version request failed: ...".
                try
                {
                    bytes = FetchFromServer(remote, file, stamp, timeout, MaxVersionBytes);
                }
                catch (FetchException e)
                {
                    return "version request failed: " + e.Message;
                }
                return ReadVersion(bytes, out version);
            }), _ => op.PackageVersion = version ?? "");
        }
        else
        {
            string path = Path.Combine(_builtinRoot!, file);
            op.RunInBackground(Guard(() => File.Exists(path)
                ? ReadVersion(File.ReadAllBytes(path), out version)
                : $"no version file at {path}"), _ => op.PackageVersion = version ?? "");
        }
        return op;
    }

    /// <summary>Makes the manifest of <paramref name="version"/> the active one.</summary>
    public AssetOperation UpdatePackageManifestAsync(string version, double timeoutSeconds = 60)
    {
        var op = new AssetOperation();
        if (NotReady() is string notReady)
        {
            op.Post(notReady);
            return op;
        }
        // The version becomes part of a file name below, so it is checked before any path is built
        // from it.
        if (!PackageFiles.IsValidVersion(version))
        {
            op.Post($"{PackageName}: version '{version}' refused: not a plain file name");
            return op;
        }
        PackageManifest? manifest = null;
        string builtin = Path.Combine(_builtinRoot!, PackageFiles.ManifestFile(PackageName, version));
        if (Mode == PlayMode.Host)
        {
            var timeout = TimeSpan.FromSeconds(timeoutSeconds);
            op.RunInBackground(Guard(() => LoadHostManifest(version, timeout, out manifest)), _ => Activate(manifest));
        }
        else
        {
            op.RunInBackground(Guard(() =>
            {
                if (!File.Exists(builtin))
                {
                    return $"no manifest at {builtin}";
                }
                manifest = PackageManifest.Parse(File.ReadAllText(builtin, Encoding.UTF8), PackageName, version);
                return null;
            }), _ => Activate(manifest));
        }
        return op;
    }

    /// <summary>
    /// A null manifest means the load failed, and the previous one stays active. Otherwise the new
    /// manifest is set first, then loaded objects that nothing holds are dropped.
    /// </summary>
    private void Activate(PackageManifest? manifest)
    {
        if (manifest is not null)
        {
            ActiveManifest = manifest;
            DropUnreferenced();
        }
    }

    /// <summary>Runs background work; failures come back as one line naming the package.</summary>
    private Func<string?> Guard(Func<string?> work) => () =>
    {
        // Exceptions outside the listed types are not turned into text and pass on to whatever
        // runs the delegate.
        string? error;
        try
        {
            error = work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or FetchException)
        {
            error = e.Message;
        }
        return error is null ? null : $"{PackageName}: {error}";
    };

    /// <summary>
    /// Null means ready; None, Processing and Failed are all refused with the same message. The
    /// text already carries the package name because callers post it without going through Guard.
    /// </summary>
    private string? NotReady() => InitializeStatus == OperationStatus.Succeed ? null : $"{PackageName}: the package is not initialised";

    /// <summary>
    /// Returns the error, or null with the version in the out parameter. Surrounding white space is
    /// trimmed before the check, so a file holding "1.2.0" and a newline yields "1.2.0".
    /// </summary>
    private string? ReadVersion(byte[] bytes, out string? version)
    {
        var text = AssetLoaders.Text(bytes).Trim();
        version = null;
        if (!PackageFiles.IsValidVersion(text))
        {
            return "version answer refused: not a plain file name";
        }
        version = text;
        return null;
    }
}
