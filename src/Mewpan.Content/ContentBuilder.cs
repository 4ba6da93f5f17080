/*
 * Collects a content folder into two package writers, then writes each to the output folder and,
 * when one is given, to the CDN folder. Build runs the optional table check and gathers both
 * packages before its first Write call, so a source that does not parse stops it before that
 * point. Config and Default list their sources through Files, which fixes the order, and small
 * parse helpers turn parser errors into ContentException. Parsing mostly serves as a check: the
 * packages receive the source bytes as they were read.
 */
using System.Text;
using System.Text.Json;
using Kiln.Assets;
using Kiln.Templates;

namespace Mewpan.Content;

/// <summary>
/// Builds the game's two packages from the content folder: "ConfigPackage" with the tables,
/// "DefaultPackage" with the tuning asset, the scenes, the object templates, the models, the
/// animator controllers, the collision matrix and the sounds.
/// </summary>
public static class ContentBuilder
{
    /// <summary>The prefix of every asset address.</summary>
    public const string ResPath = "Assets/AssetBundleRes/";

    public const string DefaultPackage = "DefaultPackage";
    public const string ConfigPackage = "ConfigPackage";

    /// <summary>The update-server folder both packages' files go into, under the CDN root.</summary>
    public static readonly string CdnFolder = Path.Combine("CDN", "PC", "v1.0");

    /// <summary>Builds both packages; throws <see cref="ContentException"/> naming the file at fault.</summary>
    public static BuildResult Build(BuildOptions options, TextWriter? log = null)
    {
        // The pattern matches only a non-empty list, so a check without problems falls through,
        // and otherwise one exception carries the whole list, one problem per line.
        if (options.CheckTables && TableChecker.Check(options.ContentDir) is { Count: > 0 } problems)
        {
            throw new ContentException(string.Join("\n", problems));
        }
        var packages = new[] { Config(options.ContentDir), Default(options.ContentDir, options.Models, log) };
        var result = new BuildResult();
        foreach (var writer in packages)
        {
            // Without a fixed version each package takes one from its own content, so the two can
            // differ.
            var version = options.Version ?? writer.ContentVersion();
            // OutDir gets one folder per package, while the CDN folder takes both packages
            // together. Changed sums both places, so one new asset can count twice.
            result.Changed += writer.Write(Path.Combine(options.OutDir, writer.PackageName), version, removeStale: true);
            if (options.CdnDir is not null)
            {
                // Older versions stay on the server for players who have not updated yet.
                result.Changed += writer.Write(Path.Combine(options.CdnDir, CdnFolder), version, removeStale: false);
            }
            result.Packages.Add((writer.PackageName, version, writer.Count));
        }
        return result;
    }

    private static PackageWriter Config(string content)
    {
        var writer = new PackageWriter(ConfigPackage);
        foreach (var path in Files(content, "*.csv", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(path);
            // The address keeps the extension and the last argument drops it: Foo.csv gives
            // "CSV/Foo.csv" and "csv-Foo".
            writer.Add(ResPath + "CSV/" + name, AssetTypes.Text, File.ReadAllBytes(path), "csv-" + Path.GetFileNameWithoutExtension(name));
        }
        return writer;
    }

    /// <summary>
    /// Two steps depend on earlier ones: the models need the template addresses gathered in
    /// handMade, and the translations need the tids that the UI build hands out.
    /// </summary>
    private static PackageWriter Default(string content, bool models, TextWriter? log, string? fontsFolder = null)
    {
        var writer = new PackageWriter(DefaultPackage);
        var tuning = Path.Combine(content, "GameSetting.json");
        byte[] tuningBytes;
        if (File.Exists(tuning))
        {
            tuningBytes = File.ReadAllBytes(tuning);
            CheckJsonObject(tuningBytes, tuning);
        }
        else
        {
            log?.WriteLine($"note: {tuning} is missing; the tuning asset is an empty record");
            // The address stays in the package without a source file, holding a valid empty
            // object.
            tuningBytes = Encoding.UTF8.GetBytes("{}\n");
        }
        writer.Add(ResPath + "GameSet/GameSetting.asset", AssetTypes.Json, tuningBytes, "gameset-gamesetting");

        foreach (var path in Files(Path.Combine(content, "Scenes"), "*.json", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var bytes = File.ReadAllBytes(path);
            if (!Document(bytes, path).IsScene)
            {
                throw new ContentException($"{path}: a scene document needs an \"objects\" list");
            }
            writer.Add(ResPath + "Scenes/" + name + ".scene", AssetTypes.Scene, bytes, "scene-" + name);
        }

        // Addresses of the templates read from disk, compared with case, so that
        // ModelContent.AddTo knows which ones are already taken.
        var handMade = new HashSet<string>(StringComparer.Ordinal);
        var prefabs = Path.Combine(content, "Prefabs");
        foreach (var path in Files(prefabs, "*.json", SearchOption.AllDirectories))
        {
            // On Windows "Cats\Bowl.json" becomes "Cats/Bowl" here and "Cats/Bowl.prefab" below,
            // while "Bowl.asset.json" keeps its inner extension and becomes "Bowl.asset".
            var relative = Path.GetRelativePath(prefabs, path).Replace('\\', '/')[..^".json".Length];
            if (Path.GetExtension(relative).Length == 0)
            {
                relative += ".prefab";
            }
            var bytes = File.ReadAllBytes(path);
            // The parsed document is dropped; the call is here for the exception it throws on bad
            // input.
            Document(bytes, path);
            writer.Add(ResPath + "Prefabs/" + relative, AssetTypes.Document, bytes, "prefab-" + relative);
            handMade.Add(ResPath + "Prefabs/" + relative);
        }
        if (models)
        {
            Models.ModelContent.AddTo(writer, handMade);
        }

        foreach (var path in Files(Path.Combine(content, "Animators"), "*.controller", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(path);
            var bytes = File.ReadAllBytes(path);
            Controller(bytes, path);
            writer.Add(ResPath + "Animators/" + name, AssetTypes.Json, bytes, "animator-" + Path.GetFileNameWithoutExtension(name));
        }

        foreach (var path in Files(Path.Combine(content, "Physics"), "*.json", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(path);
            var bytes = File.ReadAllBytes(path);
            Matrix(bytes, path);
            writer.Add(ResPath + "Physics/" + name, AssetTypes.Json, bytes, "physics-" + Path.GetFileNameWithoutExtension(name));
        }

        var cats = Path.Combine(content, "CatData.csv");
        foreach (var (address, wav) in Sounds.SoundLibrary.Build(File.Exists(cats) ? File.ReadAllText(cats) : null))
        {
            writer.Add(ResPath + address, AssetTypes.Audio, wav, "sound-" + Path.GetFileNameWithoutExtension(address));
        }

        // Without a UI folder the puppet, the translations and the font coverage check are all
        // skipped.
        if (Directory.Exists(Path.Combine(content, "UI")))
        {
            var texts = UI.UiPackageBuilder.Build(content, writer, out var tids);
            // The gacha's puppet draws with images of the UI package.
            var puppet = System.Text.Encoding.UTF8.GetBytes(Puppet.GiftBoxPuppet.Json());
            // The generated puppet goes through the same parser as the files, with its address
            // standing where a path would be in an error message.
            Document(puppet, Puppet.GiftBoxPuppet.Address);
            writer.Add(ResPath + Puppet.GiftBoxPuppet.Address, AssetTypes.Document, puppet, "ui-puppet-gacha");
            texts.AddRange(UI.TranslationBuilder.Build(content, writer, tids));
            foreach (var table in Files(content, "*.csv", SearchOption.TopDirectoryOnly))
            {
                // Table text joins the coverage check too, so a character that occurs only in a
                // table is still looked for in the fonts.
                texts.Add((File.ReadAllText(table), table));
            }
            UI.FontCoverage.Check(texts, fontsFolder ?? UI.FontCoverage.FindFonts(content));
        }
        return writer;
    }

    /// <summary>
    /// The file system promises no order, so the ordinal sort keeps packages the same from machine
    /// to machine. A missing folder gives an empty sequence, which makes these content folders
    /// optional.
    /// </summary>
    private static IEnumerable<string> Files(string folder, string pattern, SearchOption option) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, option).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>
    /// Only DocumentException is translated; other exceptions pass through. The path goes to the
    /// parser for its messages.
    /// </summary>
    private static ObjectDocument Document(byte[] bytes, string path)
    {
        try
        {
            return ObjectDocument.Parse(AssetLoaders.Text(bytes), path);
        }
        catch (DocumentException e)
        {
            throw new ContentException(e.Message);
        }
    }

    private static void Controller(byte[] bytes, string path)
    {
        try
        {
            Kiln.Animation.AnimatorController.Parse(AssetLoaders.Text(bytes), path);
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message);
        }
    }

    private static void Matrix(byte[] bytes, string path)
    {
        try
        {
            Kiln.Physics.CollisionMatrix.Parse(AssetLoaders.Text(bytes), path);
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message);
        }
    }

    /// <summary>
    /// The ContentException thrown inside the try is not a JsonException, so it leaves unchanged.
    /// An array such as [] is valid JSON but is refused here.
    /// </summary>
    private static void CheckJsonObject(byte[] bytes, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{path}: the tuning record must be a JSON object");
            }
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: not JSON ({e.Message})");
        }
    }
}
