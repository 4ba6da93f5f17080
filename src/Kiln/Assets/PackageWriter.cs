using System.Security.Cryptography;
using System.Text;

namespace Kiln.Assets;

/// <summary>
/// Writes one version of a package: a bundle file per asset (named after the asset and its
/// content hash, so changed content gets a new name), the manifest and the version file. Files
/// whose bytes are already on disk are left untouched, so rebuilding changes nothing that did not change.
/// </summary>
public sealed class PackageWriter
{
    private readonly List<(AssetInfo Asset, BundleInfo Bundle, byte[] Bytes)> _items = new();

    public PackageWriter(string packageName)
    {
        if (!PackageFiles.IsPlainFileName(packageName))
        {
            throw new ArgumentException($"'{packageName}' is not a plain package name", nameof(packageName));
        }
        PackageName = packageName;
    }

    public string PackageName { get; }

    public int Count => _items.Count;

    /// <summary>Adds an asset; <paramref name="bundleStem"/> becomes the readable part of its bundle's file name.</summary>
    public void Add(string address, string type, byte[] bytes, string bundleStem)
    {
        if (_items.Any(i => i.Asset.Address == address))
        {
            throw new ArgumentException($"address '{address}' is added twice", nameof(address));
        }
        var sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
        var name = $"{PackageName.ToLowerInvariant()}_{Stem(bundleStem)}_{sha[..16]}.bundle";
        var bundle = new BundleInfo(name, bytes.LongLength, sha);
        _items.Add((new AssetInfo(address, type, name), bundle, bytes));
    }

    /// <summary>A version derived from the content: the same content always gets the same version.</summary>
    public string ContentVersion()
    {
        var sb = new StringBuilder();
        foreach (var (a, b, _) in _items.OrderBy(i => i.Asset.Address, StringComparer.Ordinal))
        {
            sb.Append(a.Address).Append('\n').Append(a.Type).Append('\n').Append(b.Sha256).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..12];
    }

    public PackageManifest Manifest(string version)
    {
        if (!PackageFiles.IsValidVersion(version))
        {
            throw new ArgumentException($"'{version}' is not a valid version (plain file-name characters)", nameof(version));
        }
        var ordered = _items.OrderBy(i => i.Asset.Address, StringComparer.Ordinal).ToList();
        return new PackageManifest(PackageName, version, ordered.Select(i => i.Bundle).ToList(), ordered.Select(i => i.Asset).ToList());
    }

    /// <summary>
    /// Writes the package into <paramref name="folder"/>. With <paramref name="removeStale"/>, this
    /// package's older bundles and manifests in the folder are deleted. Returns how many files changed.
    /// </summary>
    public int Write(string folder, string version, bool removeStale)
    {
        Directory.CreateDirectory(folder);
        var manifest = Manifest(version);
        var keep = new HashSet<string>(StringComparer.Ordinal)
        {
            PackageFiles.VersionFile(PackageName),
            PackageFiles.ManifestFile(PackageName, version),
        };
        int changed = 0;
        foreach (var (_, bundle, bytes) in _items)
        {
            keep.Add(bundle.Name);
            changed += WriteIfChanged(Path.Combine(folder, bundle.Name), bytes);
        }
        changed += WriteIfChanged(Path.Combine(folder, PackageFiles.ManifestFile(PackageName, version)), Encoding.UTF8.GetBytes(manifest.ToJson()));
        // The version file last: a reader that sees the new version finds everything it names.
        changed += WriteIfChanged(Path.Combine(folder, PackageFiles.VersionFile(PackageName)), Encoding.UTF8.GetBytes(version + "\n"));
        if (removeStale)
        {
            foreach (var path in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(path);
                bool ours = name.StartsWith(PackageName.ToLowerInvariant() + "_", StringComparison.Ordinal) && name.EndsWith(".bundle", StringComparison.Ordinal)
                    || name.StartsWith(PackageName + "_", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal);
                if (ours && !keep.Contains(name))
                {
                    File.Delete(path);
                    changed++;
                }
            }
        }
        return changed;
    }

    private static int WriteIfChanged(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length == bytes.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return 0;
        }
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return 1;
    }

    private static string Stem(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s.ToLowerInvariant())
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        }
        var stem = sb.ToString().Trim('-');
        return stem.Length == 0 ? "asset" : stem.Length > 60 ? stem[..60] : stem;
    }
}
