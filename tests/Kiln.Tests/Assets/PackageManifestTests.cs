/*
 * Checks how package manifests are written, read back and refused, and which names may be files
 * inside a package folder. One test builds a real package through Fixtures.Write and compares the
 * parsed manifest with the files on disk. Others build a PackageManifest in memory and compare
 * ToJson with stored bytes, or send it through Parse again. The refusal tests feed Parse small
 * JSON texts, some built by the Manifest helper, and look for part of the FormatException message
 * so that each input fails for its intended reason.
 */
using Kiln.Assets;

namespace Kiln.Tests.Assets;

public class PackageManifestTests
{
    /// <summary>
    /// Both kinds of slash, a drive prefix, a leading dot, control characters and an empty name are
    /// refused. Dots inside a name are fine, as in v1.0-beta_2, but two in a row are not, even in
    /// a..b where they climb no folder.
    /// </summary>
    [Theory]
    [InlineData("pkg_table_0123.bundle", true)]
    [InlineData("v1.0-beta_2", true)]
    [InlineData("../evil.bundle", false)]
    [InlineData("a..b", false)]
    [InlineData("sub/file.bundle", false)]
    [InlineData("sub\\file.bundle", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData(".hidden", false)]
    [InlineData("bad\nname", false)]
    [InlineData("tab\tname", false)]
    [InlineData("", false)]
    public void IsPlainFileName_Should_AcceptOnlyOneNameInAFolder(string name, bool plain)
        => Assert.Equal(plain, PackageFiles.IsPlainFileName(name));

    [Fact]
    public void Parse_Should_RoundTripWhatTheWriterWrites()
    {
        // The GUID gives each run its own folder, so concurrent runs cannot see each other's
        // files, and the finally block can delete all of it.
        var dir = Path.Combine(Path.GetTempPath(), "kiln-manifest-" + Guid.NewGuid().ToString("N"));
        try
        {
            var writer = Fixtures.Write(dir, "v7");
            var text = File.ReadAllText(Path.Combine(dir, PackageFiles.ManifestFile(Fixtures.Package, "v7")));
            var m = PackageManifest.Parse(text, Fixtures.Package, "v7");
            // Fixtures.Write adds four assets when extra is left at 0.
            Assert.Equal(4, m.Assets.Count);
            var table = m.FindAsset("CSV/Table.csv")!;
            var bundle = m.FindBundle(table.Bundle)!;
            // The size comes from the manifest and the length from the disk, so this ties the
            // recorded number to the file the bundle name points at.
            Assert.Equal(new FileInfo(Path.Combine(dir, bundle.Name)).Length, bundle.Size);
            Assert.Equal("v7\n", File.ReadAllText(Path.Combine(dir, PackageFiles.VersionFile(Fixtures.Package))));
            // Writing the same assets and version into the same folder again must return 0.
            Assert.Equal(0, writer.Write(dir, "v7", removeStale: true));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The fixtures were written by the reflection-based writer this one replaced: a package's
    // manifest must stay byte for byte what earlier builds wrote and caches hold.
    public static TheoryData<string, PackageManifest> WrittenManifests => new()
    {
        {
            "manifest.json",
            new PackageManifest("DefaultPackage", "2024-01-02_3",
                new[]
                {
                    new BundleInfo("defaultpackage_ui_0001.bundle", 0, new string('0', 64)),
                    new BundleInfo("defaultpackage_猫_\"q\".bundle", long.MaxValue, "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"),
                },
                new[]
                {
                    new AssetInfo("Assets/UI/Cat 猫/a\\b.png", "Texture", "defaultpackage_ui_0001.bundle"),
                    new AssetInfo("Assets/Café <&>'\u0001.json", "Json", "defaultpackage_猫_\"q\".bundle"),
                })
        },
        { "manifest-empty.json", new PackageManifest("P", "1", Array.Empty<BundleInfo>(), Array.Empty<AssetInfo>()) },
    };

    [Theory]
    [MemberData(nameof(WrittenManifests))]
    public void ToJson_Should_WriteTheBytesEarlierBuildsWrote(string fixture, PackageManifest manifest)
    {
        // The fixture is read from beside the test assembly, so it has to be copied to the build
        // output. Comparing bytes rather than parsed values makes escaping, field order and
        // whitespace part of the contract.
        var expected = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", fixture));
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()));
    }

    [Fact]
    public void Parse_Should_ReadEveryFieldTheWriterWrites()
    {
        // The size is above int.MaxValue (2,147,483,647), so it survives only if it is read as a
        // 64-bit number. The address holds quotes and a non-ASCII character to exercise escaping
        // both ways.
        var written = new PackageManifest("P", "1",
            new[] { new BundleInfo("p_a.bundle", 12_345_678_901, new string('e', 64)) },
            new[] { new AssetInfo("Assets/UI/猫 \"x\".png", "Texture", "p_a.bundle") });
        var m = PackageManifest.Parse(written.ToJson(), "P", "1");
        Assert.Equal(written.Bundles, m.Bundles);
        Assert.Equal(written.Assets, m.Assets);
        Assert.Equal(written.ToJson(), m.ToJson());
    }

    [Theory]
    [InlineData("../../outside.bundle", "not a plain file name")]
    [InlineData("x/../../y.bundle", "not a plain file name")]
    [InlineData("/tmp/abs.bundle", "not a plain file name")]
    public void Parse_Should_RefuseBundleNamesThatLeaveTheFolder(string name, string why)
    {
        // The hash is a well-formed 64 hex digits, which leaves the name as the reason for
        // refusal.
        var json = Manifest(name, "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef");
        var e = Assert.Throws<FormatException>(() => PackageManifest.Parse(json, "P", "1"));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The cases fail at different stages: valid JSON without a format, text that is not JSON, and
    /// a complete manifest whose package is Other where P was asked for.
    /// </summary>
    [Theory]
    [InlineData("{}", "format")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{"format":1,"package":"Other","version":"1","bundles":[],"assets":[]}""", "expected P 1")]
    public void Parse_Should_RefuseWhatIsNotThisManifest(string json, string why)
        => Assert.Contains(why, Assert.Throws<FormatException>(() => PackageManifest.Parse(json, "P", "1")).Message);

    [Fact]
    public void Parse_Should_RefuseABundleWithoutAProperHash()
        => Assert.Throws<FormatException>(() => PackageManifest.Parse(Manifest("a.bundle", "XYZ"), "P", "1"));

    /// <summary>
    /// In this raw string single braces are literal JSON and double braces insert a value. The
    /// bundle name is serialized, quotes included, so slashes and special characters stay valid
    /// JSON, while sha is pasted as it is and must need no escaping. The asset names the same
    /// bundle, so its reference resolves.
    /// </summary>
    private static string Manifest(string bundle, string sha) => $$"""
        {"format":1,"package":"P","version":"1",
         "bundles":[{"name":{{System.Text.Json.JsonSerializer.Serialize(bundle)}},"size":3,"sha256":"{{sha}}"}],
         "assets":[{"address":"A","type":"text","bundle":{{System.Text.Json.JsonSerializer.Serialize(bundle)}}}]}
        """;
}
