/*
 * Runs the content builder on a small tree in a temporary folder and inspects what it writes. The
 * constructor creates the source files, Options points a build at them, and Manifest reads a
 * package back from the output through its version file. Tests then compare addresses, bundles and
 * versions, change or remove a source, and build again. Dispose deletes the whole tree, so every
 * test begins with no earlier output.
 */
using Kiln.Assets;
using Mewpan.Content;

namespace Mewpan.Content.Tests;

public class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps instances apart, so leftovers of an interrupted run cannot pass for
    /// build output.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mewpan-content-tests", Guid.NewGuid().ToString("N"));

    public ContentBuilderTests()
    {
        Directory.CreateDirectory(Content("Scenes"));
        Directory.CreateDirectory(Content("Prefabs", "Items"));
        File.WriteAllText(Content("Lv.csv"), "serial_no,pot_count\nLv1,3\n");
        File.WriteAllText(Content("FoodData.csv"), "serial_no,name\n3001,egg\n");
        File.WriteAllText(Content("GameSetting.json"), """{"FlyMaxHeight":3.5}""");
        File.WriteAllText(Content("Scenes", "Main.json"), """{"name":"Main","objects":[{"name":"Opener"}]}""");
        File.WriteAllText(Content("Prefabs", "Items", "Pot.prefab.json"), """{"name":"Pot"}""");
        // No expected address matches this file, so the exact address lists below fail if it gets
        // packed.
        File.WriteAllText(Content("notes.txt"), "not content");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// With no parts it gives the content folder itself, which is how Options uses it.
    /// </summary>
    private string Content(params string[] parts) => Path.Combine(new[] { _root, "content" }.Concat(parts).ToArray());

    private BuildOptions Options(string? version = null) => new()
    {
        OutDir = Path.Combine(_root, "out"),
        CdnDir = Path.Combine(_root, "cdn"),
        ContentDir = Content(),
        Version = version,
        Models = false,
        // Two small tables stand in for the ten: the packing is under test here, not the tables.
        CheckTables = false,
    };

    /// <summary>
    /// The version file has to be read first, because the manifest's file name contains the
    /// version.
    /// </summary>
    private PackageManifest Manifest(string folder, string package)
    {
        var version = File.ReadAllText(Path.Combine(folder, PackageFiles.VersionFile(package))).Trim();
        return PackageManifest.Parse(File.ReadAllText(Path.Combine(folder, PackageFiles.ManifestFile(package, version))), package, version);
    }

    [Fact]
    public void Build_Should_WriteBothPackagesWithTheirAddressesAndTheCdnLayout()
    {
        ContentBuilder.Build(Options());
        var config = Manifest(Path.Combine(_root, "out", "ConfigPackage"), "ConfigPackage");
        // The order is part of the check: FoodData comes before Lv although the constructor wrote
        // Lv first.
        Assert.Equal(new[] { "Assets/AssetBundleRes/CSV/FoodData.csv", "Assets/AssetBundleRes/CSV/Lv.csv" }, config.Assets.Select(a => a.Address));
        var def = Manifest(Path.Combine(_root, "out", "DefaultPackage"), "DefaultPackage");
        Assert.Equal(new[]
        {
            ("Assets/AssetBundleRes/GameSet/GameSetting.asset", "json"),
            ("Assets/AssetBundleRes/Prefabs/Items/Pot.prefab", "document"),
            ("Assets/AssetBundleRes/Scenes/Main.scene", "scene"),
        }, def.Assets.Where(a => a.Type != AssetTypes.Audio).Select(a => (a.Address, a.Type)));

        // Both packages go into this one folder on the CDN side, while the output keeps a folder
        // for each.
        var cdn = Path.Combine(_root, "cdn", "CDN", "PC", "v1.0");
        foreach (var package in new[] { "ConfigPackage", "DefaultPackage" })
        {
            var built = Directory.GetFiles(Path.Combine(_root, "out", package)).Select(Path.GetFileName);
            foreach (var name in built)
            {
                // Goes from output to CDN: each built file must be there byte for byte, but extra
                // files on the CDN would not be noticed.
                Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "out", package, name!)), File.ReadAllBytes(Path.Combine(cdn, name!)));
            }
        }
    }

    [Fact]
    public void Rebuild_Should_TouchNothingUnchangedAndReplaceOnlyWhatChanged()
    {
        var first = ContentBuilder.Build(Options());
        // Same sources and no given version: the second build must find nothing to change.
        Assert.Equal(0, ContentBuilder.Build(Options()).Changed);

        // Has to be read before the next build, which replaces the manifest that names the old
        // bundle.
        var oldLv = Manifest(Path.Combine(_root, "out", "ConfigPackage"), "ConfigPackage").Assets.Single(a => a.Address.EndsWith("Lv.csv")).Bundle;
        File.WriteAllText(Content("Lv.csv"), "serial_no,pot_count\nLv1,4\n");
        var second = ContentBuilder.Build(Options());
        var config = Manifest(Path.Combine(_root, "out", "ConfigPackage"), "ConfigPackage");
        // Packages[0] is the config package and Packages[1] the default one. With no version
        // given, editing a table must change the first version and leave the second as it was.
        Assert.NotEqual(first.Packages[0].Version, second.Packages[0].Version);
        Assert.Equal(first.Packages[1].Version, second.Packages[1].Version);
        Assert.NotEqual(oldLv, config.Assets.Single(a => a.Address.EndsWith("Lv.csv")).Bundle);
        Assert.False(File.Exists(Path.Combine(_root, "out", "ConfigPackage", oldLv)));
        // The server keeps what older players still need.
        Assert.True(File.Exists(Path.Combine(_root, "cdn", "CDN", "PC", "v1.0", oldLv)));
    }

    [Fact]
    public void Build_Should_NameTheFileOfABadDocument()
    {
        File.WriteAllText(Content("Scenes", "Broken.json"), "{ not json");
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(Options()));
        // The message must name the file, since a build reads many documents and the parse error
        // alone would not tell which one is bad.
        Assert.Contains("Broken.json", e.Message);
    }

    [Fact]
    public void Controllers_Should_BePackedAtTheirAddress_AndAFaultyOneShouldStopTheBuildNamingIt()
    {
        Directory.CreateDirectory(Content("Animators"));
        File.WriteAllText(Content("Animators", "Cat.controller"), """{ "states": [ { "name": "Idle" } ] }""");
        // This build has to succeed with Cat alone, so the later failure can be put down to Pan.
        ContentBuilder.Build(Options());
        var def = Manifest(Path.Combine(_root, "out", "DefaultPackage"), "DefaultPackage");
        Assert.Contains(def.Assets, a => a.Address == "Assets/AssetBundleRes/Animators/Cat.controller");

        // The JSON is well formed; the fault is a transition to 'Gone', a state the controller
        // does not define. The message must name both the file and that state.
        File.WriteAllText(Content("Animators", "Pan.controller"), """{ "states": [ { "name": "Idle", "transitions": [ { "to": "Gone", "hasExitTime": true } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(Options()));
        Assert.Contains("Pan.controller", e.Message);
        Assert.Contains("Gone", e.Message);
    }

    [Fact]
    public void MissingTuning_Should_BecomeAnEmptyRecord()
    {
        File.Delete(Content("GameSetting.json"));
        var log = new StringWriter();
        ContentBuilder.Build(Options("v1"), log);
        var def = Manifest(Path.Combine(_root, "out", "DefaultPackage"), "DefaultPackage");
        var bundle = def.FindAsset("Assets/AssetBundleRes/GameSet/GameSetting.asset")!.Bundle;
        // A missing file does not stop the build: the address is still packed, holding an empty
        // JSON object, and the log mentions it.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(_root, "out", "DefaultPackage", bundle)).Trim());
        Assert.Contains("missing", log.ToString());
        // An explicit version is used as given, in place of one worked out by the builder.
        Assert.Equal("v1", def.Version);
    }

    [Theory]
    [InlineData(new[] { "--cdn", "B" }, "--out is required")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--out", "A", "--version", "../x" }, "--version")]
    [InlineData(new[] { "--out", "A", "--fast" }, "unknown argument '--fast'")]
    public void Parse_Should_RefuseBadCommandLines(string[] args, string why)
    {
        // Errors come back as text beside null options, not as exceptions. The cases cover a
        // missing required option, an option without its value, a version containing a path, and
        // an unknown argument.
        var (options, error) = BuildOptions.Parse(args, () => "content");
        Assert.Null(options);
        Assert.Contains(why, error);
    }
}
