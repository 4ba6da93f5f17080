/*
 * Loads the game's font, strings and two UI packages from the built package folder, finding each
 * bundle through the versioned manifest. Root picks the folder; ReadAsset reads the manifest anew
 * for a single asset, while Add parses it once and shares it among its reads through a local
 * function.
 */
using Kiln.Assets;
using Kiln.UI;

namespace Mewpan.Bench;

/// <summary>The game's built UI packages and strings, read straight from the built-in DefaultPackage beside the game.</summary>
internal static class UiPackages
{
    // Beside the bench when it has them, else beside the built game of the repository.
    private static string Root()
    {
        const string Tail = "StreamingAssets/Android/Mewpan/DefaultPackage";
        var here = Path.Combine(AppContext.BaseDirectory, Tail);
        if (Directory.Exists(here))
        {
            return here;
        }
        // Climbs from the program's folder to the one holding the solution file and points at the
        // Release output there, so a Debug build of the game is not found.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Mewpan", "bin", "Release", "net10.0", Tail);
            }
        }
        throw new DirectoryNotFoundException("build the game first: dotnet build -c Release src/Mewpan");
    }

    /// <summary>The bytes of one asset of the built DefaultPackage.</summary>
    public static byte[] ReadAsset(string address)
    {
        var root = Root();
        // Trimmed because the text becomes part of the manifest's file name, where a trailing
        // newline would break the path.
        var version = File.ReadAllText(Path.Combine(root, "DefaultPackage.version")).Trim();
        var manifest = PackageManifest.Parse(File.ReadAllText(Path.Combine(root, $"DefaultPackage_{version}.json")), "DefaultPackage", version);
        return File.ReadAllBytes(Path.Combine(root, (manifest.FindAsset(address) ?? throw new FileNotFoundException(address)).Bundle));
    }

    public static void Add(string language = "en")
    {
        var root = Root();
        var version = File.ReadAllText(Path.Combine(root, "DefaultPackage.version")).Trim();
        var manifest = PackageManifest.Parse(File.ReadAllText(Path.Combine(root, $"DefaultPackage_{version}.json")), "DefaultPackage", version);
        byte[] Read(string address) => File.ReadAllBytes(Path.Combine(root, (manifest.FindAsset(address) ?? throw new FileNotFoundException(address)).Bundle));
        // Clearing first makes a repeated call replace the packages, for instance to change
        // language.
        UIPackage.RemoveAllPackages();
        UIFonts.RegisterFont(PaneManager.FontName);
        UIStrings.LoadFromXML(System.Text.Encoding.UTF8.GetString(Read($"Assets/AssetBundleRes/UI/Language/{language}.xml")));
        // Loader callback for AddPackage: name plus extension is the manifest address, the
        // requested type is ignored and raw bytes come back. An address the manifest lacks throws
        // instead of returning null.
        object? Load(string name, string ext, Type type, out DestroyMethod destroy)
        {
            destroy = DestroyMethod.None;
            return Read(name + ext);
        }
        UIPackage.AddPackage(PaneManager.PagePackage, Load);
        UIPackage.AddPackage(PaneManager.UIPackagePath, Load);
    }
}
