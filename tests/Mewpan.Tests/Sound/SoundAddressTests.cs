/*
 * Gathers every sound address it can find in three places (the constants of GameSounds, quoted
 * literals in the game's sources and the sound_path column of the cat table), then builds the real
 * content into a temporary folder and loads each address from it. The set drops duplicates and
 * keeps ordinal order, so failures list in a stable order. Package start-up has to go initialise,
 * request version, update manifest, and Wait drives the engine through each stage before the next
 * begins.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kiln;
using Kiln.Assets;
using Kiln.Audio;
using Mewpan.Content;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Sound;

public sealed partial class SoundAddressTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The quotes are matched but kept out of group 1, so "Vol/click.mp3" in a source file yields
    /// the bare address. A name with a hyphen or a further subfolder is not picked up.
    /// </summary>
    [GeneratedRegex("\"(Vol/[A-Za-z0-9_]+\\.mp3)\"")]
    private static partial Regex SoundLiteral();

    [Fact]
    public void EverySoundTheGameAndItsTablesName_Should_LoadAsAClipFromTheBuiltPackage()
    {
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(GameSounds).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Works for const fields only: GetRawConstantValue throws on a static field that is
            // not a compile-time constant.
            wanted.Add((string)f.GetRawConstantValue()!);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameBuild.RepositoryRoot, "src", "Mewpan"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in SoundLiteral().Matches(File.ReadAllText(file)))
            {
                wanted.Add(m.Groups[1].Value);
            }
        }
        var cats = File.ReadAllLines(Path.Combine(GameBuild.ContentDir, "CatData.csv"));
        int column = Array.IndexOf(cats[0].Split(','), "sound_path");
        Assert.True(column >= 0, "the cat table has no sound_path column");
        foreach (var row in cats.Skip(1).Where(r => r.Length > 0))
        {
            wanted.Add(row.Split(',')[column]);
        }
        // Two known addresses guard the gathering itself, since an empty set would pass the
        // loading loop unnoticed.
        Assert.Contains("Vol/cat_2001.mp3", wanted);
        Assert.Contains("Vol/click.mp3", wanted);

        GameStatics.Reset();
        var engine = new Engine();
        try
        {
            AssetSystem.Initialize();
            var root = Path.Combine(_folder.Path, "out");
            ContentBuilder.Build(new BuildOptions { OutDir = root, ContentDir = GameBuild.ContentDir });
            var package = AssetSystem.CreatePackage(GameSoundManager.Package);
            Wait(engine, package.InitializeAsync(new OfflineParameters(Path.Combine(root, GameSoundManager.Package))));
            var version = package.RequestPackageVersionAsync();
            Wait(engine, version);
            Wait(engine, package.UpdatePackageManifestAsync(version.PackageVersion));

            var missing = new List<string>();
            foreach (var address in wanted)
            {
                // Failures are collected rather than asserted one by one, so a single run names
                // every bad address. A clip of length 0.05 or less counts as missing too.
                var h = package.LoadAssetSync<AudioClip>(ResConfig.ResPath + address);
                if (!h.Succeeded || h.GetAssetObject<AudioClip>() is not { length: > 0.05f })
                {
                    missing.Add($"{address}: {h.Error}");
                }
            }
            Assert.Empty(missing);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static void Wait(Engine engine, AsyncOperationBase op)
    {
        // The frame cap ends the wait on an operation that never completes; the assertion below
        // then gives the verdict.
        for (int i = 0; i < 600 && !op.IsDone; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            engine.Frame(1f / 60);
        }
        Assert.True(op.Succeeded, op.Error);
    }
}
