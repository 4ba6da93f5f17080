using Kiln.Assets;

namespace Kiln.Tests.Assets;

public class PackageManifestTests
{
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
        var dir = Path.Combine(Path.GetTempPath(), "kiln-manifest-" + Guid.NewGuid().ToString("N"));
        try
        {
            var writer = Fixtures.Write(dir, "v7");
            var text = File.ReadAllText(Path.Combine(dir, PackageFiles.ManifestFile(Fixtures.Package, "v7")));
            var m = PackageManifest.Parse(text, Fixtures.Package, "v7");
            Assert.Equal(4, m.Assets.Count);
            var table = m.FindAsset("CSV/Table.csv")!;
            var bundle = m.FindBundle(table.Bundle)!;
            Assert.Equal(new FileInfo(Path.Combine(dir, bundle.Name)).Length, bundle.Size);
            Assert.Equal("v7\n", File.ReadAllText(Path.Combine(dir, PackageFiles.VersionFile(Fixtures.Package))));
            Assert.Equal(0, writer.Write(dir, "v7", removeStale: true));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("../../outside.bundle", "not a plain file name")]
    [InlineData("x/../../y.bundle", "not a plain file name")]
    [InlineData("/tmp/abs.bundle", "not a plain file name")]
    public void Parse_Should_RefuseBundleNamesThatLeaveTheFolder(string name, string why)
    {
        var json = Manifest(name, "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef");
        var e = Assert.Throws<FormatException>(() => PackageManifest.Parse(json, "P", "1"));
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("{}", "format")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{"format":1,"package":"Other","version":"1","bundles":[],"assets":[]}""", "expected P 1")]
    public void Parse_Should_RefuseWhatIsNotThisManifest(string json, string why)
        => Assert.Contains(why, Assert.Throws<FormatException>(() => PackageManifest.Parse(json, "P", "1")).Message);

    [Fact]
    public void Parse_Should_RefuseABundleWithoutAProperHash()
        => Assert.Throws<FormatException>(() => PackageManifest.Parse(Manifest("a.bundle", "XYZ"), "P", "1"));

    private static string Manifest(string bundle, string sha) => $$"""
        {"format":1,"package":"P","version":"1",
         "bundles":[{"name":{{System.Text.Json.JsonSerializer.Serialize(bundle)}},"size":3,"sha256":"{{sha}}"}],
         "assets":[{"address":"A","type":"text","bundle":{{System.Text.Json.JsonSerializer.Serialize(bundle)}}}]}
        """;
}
