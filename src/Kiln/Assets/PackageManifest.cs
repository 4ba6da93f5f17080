/*
 * Holds one package version in memory and converts it to and from JSON. Parse deserializes into
 * the wire classes and checks the header, then the bundles, then the assets, because each asset
 * must name a bundle already accepted. The resulting lists go to the constructor, which indexes
 * them for FindAsset and FindBundle. Code that calls the constructor directly, as PackageWriter
 * does, bypasses the checks in Parse.
 */
using System.Text.Json;

namespace Kiln.Assets;

/// <summary>
/// What one version of a package holds: its bundles (name, size, SHA-256) and its assets (address,
/// type, bundle). <see cref="Parse"/> refuses anything malformed or unsafe.
/// </summary>
public sealed partial class PackageManifest
{
    private readonly Dictionary<string, AssetInfo> _byAddress;
    private readonly Dictionary<string, BundleInfo> _bundlesByName;

    /// <summary>
    /// Keeps the given lists and indexes them once, so a list altered afterwards would disagree
    /// with the lookups. A repeated bundle name or address makes ToDictionary throw
    /// ArgumentException.
    /// </summary>
    public PackageManifest(string package, string version, IReadOnlyList<BundleInfo> bundles, IReadOnlyList<AssetInfo> assets)
    {
        Package = package;
        Version = version;
        Bundles = bundles;
        Assets = assets;
        _bundlesByName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _byAddress = assets.ToDictionary(a => a.Address, StringComparer.Ordinal);
    }

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<BundleInfo> Bundles { get; }

    public IReadOnlyList<AssetInfo> Assets { get; }

    /// <summary>
    /// Matches the exact spelling, case included; an unknown address gives null.
    /// </summary>
    public AssetInfo? FindAsset(string address) => _byAddress.GetValueOrDefault(address);

    public BundleInfo? FindBundle(string name) => _bundlesByName.GetValueOrDefault(name);

    public string ToJson() => JsonSerializer.Serialize(new Wire
    {
        Format = PackageFiles.FormatVersion,
        Package = Package,
        Version = Version,
        Bundles = Bundles.Select(b => new WireBundle { Name = b.Name, Size = b.Size, Sha256 = b.Sha256 }).ToList(),
        Assets = Assets.Select(a => new WireAsset { Address = a.Address, Type = a.Type, Bundle = a.Bundle }).ToList(),
    }, WireJson.Default.Wire) + "\n";

    // A one-bundle manifest written and read back: the serializer's first use is paid by the caller's thread.
    internal static void Prepare()
    {
        // The sample must satisfy Parse: a 64-digit hash, and an asset that names the listed
        // bundle. Otherwise this warm-up itself throws.
        var sample = new PackageManifest("Prepare", "0", new[] { new BundleInfo("b", 0, new string('0', 64)) }, new[] { new AssetInfo("a", "Bytes", "b") });
        Parse(sample.ToJson(), sample.Package, sample.Version);
    }

    /// <summary>Reads a manifest; throws <see cref="FormatException"/> with the reason when it is not one.</summary>
    public static PackageManifest Parse(string json, string expectedPackage, string expectedVersion)
    {
        Wire? wire;
        try
        {
            wire = JsonSerializer.Deserialize(json, WireJson.Default.Wire);
        }
        catch (JsonException e)
        {
            throw new FormatException($"manifest is not valid JSON ({e.Message})");
        }
        // Only the JSON literal null gets here; an empty text is a JsonException above.
        if (wire is null)
        {
            throw new FormatException("manifest is empty");
        }
        if (wire.Format != PackageFiles.FormatVersion)
        {
            throw new FormatException($"manifest format {wire.Format} is not {PackageFiles.FormatVersion}");
        }
        // The caller's expected names decide, so a manifest stored or served under the wrong name
        // is refused.
        if (wire.Package != expectedPackage || wire.Version != expectedVersion)
        {
            throw new FormatException($"manifest is for {wire.Package} {wire.Version}, expected {expectedPackage} {expectedVersion}");
        }
        var bundles = new List<BundleInfo>();
        // Ignores case because names differing only in case would be one file on a
        // case-insensitive disk.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // A missing list counts as empty; with no bundles, any asset is then refused below.
        foreach (var b in wire.Bundles ?? new())
        {
            if (!PackageFiles.IsPlainFileName(b.Name))
            {
                throw new FormatException($"manifest refused: bundle name '{Printable(b.Name)}' is not a plain file name");
            }
            // 64 hex digits are the 32 bytes of a SHA-256. Lower case matters because
            // ResourceDownloader compares hashes as text.
            if (b.Size < 0 || b.Sha256 is null || b.Sha256.Length != 64 || !b.Sha256.All(char.IsAsciiHexDigitLower))
            {
                throw new FormatException($"manifest refused: bundle '{b.Name}' needs a size and a lower-case hex SHA-256");
            }
            if (!names.Add(b.Name!))
            {
                throw new FormatException($"manifest refused: bundle '{b.Name}' is listed twice");
            }
            bundles.Add(new BundleInfo(b.Name!, b.Size, b.Sha256));
        }
        var assets = new List<AssetInfo>();
        var addresses = new HashSet<string>(StringComparer.Ordinal);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in wire.Assets ?? new())
        {
            if (string.IsNullOrEmpty(a.Address) || string.IsNullOrEmpty(a.Type) || a.Bundle is null || !names.Contains(a.Bundle))
            {
                throw new FormatException($"manifest refused: asset '{Printable(a.Address)}' needs a type and a listed bundle");
            }
            // Add returns false for a value already present, so a second asset naming bundle "b"
            // is refused even under a new address.
            if (!addresses.Add(a.Address) || !used.Add(a.Bundle))
            {
                throw new FormatException($"manifest refused: asset '{a.Address}' or its bundle is listed twice");
            }
            assets.Add(new AssetInfo(a.Address, a.Type, a.Bundle));
        }
        return new PackageManifest(wire.Package!, wire.Version!, bundles, assets);
    }

    /// <summary>
    /// Keeps refused text from breaking up or flooding the error message: control characters become
    /// '?' and only the first 80 characters remain.
    /// </summary>
    private static string Printable(string? s) =>
        s is null ? "" : new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(80).ToArray());
}
