using System.Security.Cryptography;
using System.Text;

namespace Kiln.Assets;

public sealed partial class AssetPackage
{
    private const string VerifiedMarker = "verified.txt";
    private const string BuiltinVerifiedMarker = "builtin-verified.txt";

    // Host mode: built-in bundles whose bytes do not match the active manifest; they are downloaded like missing ones.
    private HashSet<string> _damagedBuiltin = new(StringComparer.Ordinal);

    /// <summary>
    /// A downloader over every bundle of the active manifest that is neither cached nor built in.
    /// Outside host mode, or before a manifest is active, it has nothing to download.
    /// </summary>
    public ResourceDownloader CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, double timeoutSeconds = 60)
    {
        var missing = new List<BundleInfo>();
        if (Mode == PlayMode.Host && ActiveManifest is not null)
        {
            foreach (var b in ActiveManifest.Bundles)
            {
                if (FindBundleFile(b) is null)
                {
                    missing.Add(b);
                }
            }
        }
        return new ResourceDownloader(missing, _remote, _cacheRoot ?? "", downloadingMaxNumber, failedTryAgain, TimeSpan.FromSeconds(timeoutSeconds));
    }

    /// <summary>Deletes cached bundles and manifests the active manifest no longer uses, and leftover temporary files.</summary>
    public AssetOperation ClearUnusedCacheFilesAsync()
    {
        var op = new AssetOperation();
        if (Mode != PlayMode.Host || _cacheRoot is null || ActiveManifest is null)
        {
            op.Post(null);
            return op;
        }
        var cache = _cacheRoot;
        var manifest = ActiveManifest;
        op.RunInBackground(Guard(() =>
        {
            var used = manifest.Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
            DeleteWhere(Path.Combine(cache, "bundles"), name => !used.Contains(name));
            var active = PackageFiles.ManifestFile(PackageName, manifest.Version);
            DeleteWhere(Path.Combine(cache, "manifests"), name => name != active);
            DeleteWhere(Path.Combine(cache, "temp"), _ => true);
            return null;
        }));
        return op;
    }

    /// <summary>
    /// True when <paramref name="folder"/> holds a version file, its manifest and every bundle
    /// that manifest lists at the listed size: the package can run from it alone.
    /// </summary>
    public static bool IsBuiltinComplete(string folder, string packageName)
    {
        try
        {
            var versionPath = Path.Combine(folder, PackageFiles.VersionFile(packageName));
            if (!File.Exists(versionPath))
            {
                return false;
            }
            var version = File.ReadAllText(versionPath).Trim();
            if (!PackageFiles.IsValidVersion(version))
            {
                return false;
            }
            var manifestPath = Path.Combine(folder, PackageFiles.ManifestFile(packageName, version));
            if (!File.Exists(manifestPath))
            {
                return false;
            }
            var manifest = PackageManifest.Parse(File.ReadAllText(manifestPath), packageName, version);
            return manifest.Bundles.All(b => new FileInfo(Path.Combine(folder, b.Name)) is { Exists: true } f && f.Length == b.Size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The file holding a bundle on this device, cached first, then built in; null when neither has it whole.</summary>
    private string? FindBundleFile(BundleInfo bundle)
    {
        if (_cacheRoot is not null)
        {
            var cached = Path.Combine(_cacheRoot, "bundles", bundle.Name);
            if (new FileInfo(cached) is { Exists: true } c && c.Length == bundle.Size)
            {
                return cached;
            }
        }
        if (_builtinRoot is not null && !_damagedBuiltin.Contains(bundle.Name))
        {
            var builtin = Path.Combine(_builtinRoot, bundle.Name);
            if (new FileInfo(builtin) is { Exists: true } b && b.Length == bundle.Size)
            {
                return builtin;
            }
        }
        return null;
    }

    private static string? PrepareCache(string cache)
    {
        Directory.CreateDirectory(Path.Combine(cache, "bundles"));
        Directory.CreateDirectory(Path.Combine(cache, "manifests"));
        // Whatever a killed run left half-written starts again from nothing.
        var temp = Path.Combine(cache, "temp");
        Directory.CreateDirectory(temp);
        DeleteWhere(temp, _ => true);
        return null;
    }

    private string? LoadHostManifest(string version, TimeSpan timeout, out PackageManifest? manifest)
    {
        manifest = null;
        var file = PackageFiles.ManifestFile(PackageName, version);
        var cached = Path.Combine(_cacheRoot!, "manifests", file);
        string? text = null;
        if (File.Exists(cached))
        {
            text = File.ReadAllText(cached, Encoding.UTF8);
            if (!TryParse(text, version, out manifest))
            {
                File.Delete(cached);
                text = null;
            }
        }
        var builtin = Path.Combine(_builtinRoot!, file);
        if (manifest is null && File.Exists(builtin))
        {
            text = File.ReadAllText(builtin, Encoding.UTF8);
            TryParse(text, version, out manifest);
        }
        if (manifest is null)
        {
            byte[] bytes = FetchFromServer(_remote!, file, "", timeout, MaxManifestBytes);
            text = AssetLoaders.Text(bytes);
            manifest = PackageManifest.Parse(text, PackageName, version);
            // The cache holds the server's bytes exactly (no byte-order mark added, nothing re-encoded).
            var temp = Path.Combine(_cacheRoot!, "temp", file + ".part");
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, cached, overwrite: true);
        }
        VerifyCacheFor(manifest, text!);
        _damagedBuiltin = CheckBuiltinFor(manifest, text!);
        return null;
    }

    /// <summary>
    /// Fetches a file from the main address, then from the fallback address, but only when the
    /// fallback is a different address: asking the same server twice only doubles the wait.
    /// </summary>
    private static byte[] FetchFromServer(IRemoteServices remote, string file, string query, TimeSpan timeout, long maxBytes)
    {
        string main = remote.GetRemoteMainURL(file);
        string fallback = remote.GetRemoteFallbackURL(file);
        try
        {
            return HttpFetch.GetBytesAsync(main + query, timeout, maxBytes).GetAwaiter().GetResult();
        }
        catch (FetchException) when (!string.Equals(main, fallback, StringComparison.Ordinal))
        {
            return HttpFetch.GetBytesAsync(fallback + query, timeout, maxBytes).GetAwaiter().GetResult();
        }
    }

    private bool TryParse(string text, string version, out PackageManifest? manifest)
    {
        try
        {
            manifest = PackageManifest.Parse(text, PackageName, version);
            return true;
        }
        catch (FormatException)
        {
            manifest = null;
            return false;
        }
    }

    /// <summary>
    /// When the manifest differs from the one the cache was last checked against, every cached
    /// bundle it lists is hashed again and deleted on a mismatch (it is then downloaded afresh).
    /// </summary>
    private void VerifyCacheFor(PackageManifest manifest, string manifestText)
    {
        var marker = Path.Combine(_cacheRoot!, VerifiedMarker);
        var stamp = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(manifestText)));
        if (File.Exists(marker) && File.ReadAllText(marker).Trim() == stamp)
        {
            return;
        }
        foreach (var b in manifest.Bundles)
        {
            var path = Path.Combine(_cacheRoot!, "bundles", b.Name);
            if (!File.Exists(path))
            {
                continue;
            }
            bool good;
            using (var stream = File.OpenRead(path))
            {
                good = stream.Length == b.Size && Convert.ToHexStringLower(SHA256.HashData(stream)) == b.Sha256;
            }
            if (!good)
            {
                File.Delete(path);
            }
        }
        File.WriteAllText(marker, stamp + "\n");
    }

    /// <summary>
    /// Hashes the built-in bundles the cache does not hold, once per manifest (again on every start
    /// while one is found damaged), and returns the names of those that do not match.
    /// </summary>
    private HashSet<string> CheckBuiltinFor(PackageManifest manifest, string manifestText)
    {
        var damaged = new HashSet<string>(StringComparer.Ordinal);
        var marker = Path.Combine(_cacheRoot!, BuiltinVerifiedMarker);
        var stamp = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(manifestText)));
        if (File.Exists(marker) && File.ReadAllText(marker).Trim() == stamp)
        {
            return damaged;
        }
        foreach (var b in manifest.Bundles)
        {
            var cached = Path.Combine(_cacheRoot!, "bundles", b.Name);
            var builtin = Path.Combine(_builtinRoot!, b.Name);
            if (new FileInfo(cached) is { Exists: true } c && c.Length == b.Size || new FileInfo(builtin) is not { Exists: true } f || f.Length != b.Size)
            {
                continue;
            }
            using var stream = File.OpenRead(builtin);
            if (Convert.ToHexStringLower(SHA256.HashData(stream)) != b.Sha256)
            {
                damaged.Add(b.Name);
            }
        }
        if (damaged.Count == 0)
        {
            File.WriteAllText(marker, stamp + "\n");
        }
        return damaged;
    }

    private static void DeleteWhere(string folder, Func<string, bool> match)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            if (match(Path.GetFileName(path)))
            {
                File.Delete(path);
            }
        }
    }
}
