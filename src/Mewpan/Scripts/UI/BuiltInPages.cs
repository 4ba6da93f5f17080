using System.Xml.Linq;

namespace Mewpan;

/// <summary>The page names the built-in "Page" package holds, read from the files beside the program (for --page before anything runs).</summary>
public static class BuiltInPages
{
    /// <summary>The component names, or an error line when the built-in package cannot be read.</summary>
    public static (HashSet<string>? Names, string? Error) Read(string streamingAssets)
    {
        var root = Path.Combine(streamingAssets, "Android", "Mewpan", "DefaultPackage");
        try
        {
            var version = File.ReadAllText(Path.Combine(root, "DefaultPackage.version")).Trim();
            var manifest = PackageManifest.Parse(File.ReadAllText(Path.Combine(root, $"DefaultPackage_{version}.json")), "DefaultPackage", version);
            var asset = manifest.FindAsset(PaneManager.PagePackage + "_fui.bytes");
            if (asset is null)
            {
                return (null, "--page: the built-in content has no UI pages");
            }
            var doc = XDocument.Load(Path.Combine(root, asset.Bundle));
            var names = doc.Root!.Elements("component").Select(e => (string?)e.Attribute("name") ?? "").ToHashSet();
            return (names, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or InvalidDataException or FormatException)
        {
            return (null, $"--page: cannot read the built-in pages under {root}: {e.Message}");
        }
    }

    /// <summary>The error line for an unknown page, or null when the page exists.</summary>
    public static string? Check(string page, string streamingAssets)
    {
        var (names, error) = Read(streamingAssets);
        if (error is not null)
        {
            return error;
        }
        return names!.Contains(page) ? null : $"--page: no page '{page}' (pages: {string.Join(", ", names.Order(StringComparer.Ordinal))})";
    }
}
