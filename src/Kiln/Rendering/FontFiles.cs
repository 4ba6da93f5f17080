using System.Text.Json;

namespace Kiln.Rendering;

/// <summary>
/// Reads the fonts the content builder prepared: beside each font of the catalogue (see
/// <see cref="FontCatalog"/>) its metrics file "NAME.font.json" and its distance-field atlas
/// "NAME.atlas.png". Metrics are read at once (layout needs them, headless too); the atlas only
/// when something draws.
/// </summary>
public static class FontFiles
{
    public const string MetricsSuffix = ".font.json";
    public const string AtlasSuffix = ".atlas.png";

    /// <summary>Registers every font of <paramref name="folder"/>; returns one line per font that could not be read (it then lays out with estimated metrics).</summary>
    public static List<string> RegisterFolder(string folder, FontRegistry registry)
    {
        var (fonts, problems) = ReadFolder(folder);
        foreach (var f in fonts)
        {
            registry.Register(f);
        }
        return problems;
    }

    /// <summary>
    /// Reads the fonts of a folder without registering them (safe on any thread, so a window can
    /// read them while it opens); with <paramref name="readAtlases"/> the atlases are decoded too.
    /// A font that cannot be read comes back as a stand-in, with a line saying why.
    /// </summary>
    public static (List<FontAsset> Fonts, List<string> Problems) ReadFolder(string folder, bool readAtlases = false)
    {
        var problems = new List<string>();
        var list = new List<FontAsset>();
        var (fonts, error) = FontCatalog.Load(folder);
        if (error is not null)
        {
            problems.Add(error);
        }
        foreach (var entry in fonts)
        {
            var metrics = Path.ChangeExtension(entry.Path, null) + MetricsSuffix;
            try
            {
                var font = Load(metrics);
                if (readAtlases)
                {
                    _ = font.Atlas;
                }
                list.Add(font);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                problems.Add($"font '{entry.Name}': {e.Message}");
                list.Add(FontAsset.StandIn(entry.Name));
            }
        }
        return (list, problems);
    }

    /// <summary>Reads one metrics file; its atlas is read from beside it on first use.</summary>
    public static FontAsset Load(string metricsPath)
    {
        if (!File.Exists(metricsPath))
        {
            throw new FileNotFoundException($"{metricsPath} is missing (the content build makes it)", metricsPath);
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(metricsPath));
        var root = doc.RootElement;
        try
        {
            var font = new FontAsset(root.GetProperty("name").GetString() ?? "", root.GetProperty("pixelSize").GetSingle(),
                root.GetProperty("ascender").GetSingle(), root.GetProperty("descender").GetSingle(), root.GetProperty("lineHeight").GetSingle())
            {
                DistanceRange = root.GetProperty("distanceRange").GetSingle(),
            };
            foreach (var g in root.GetProperty("glyphs").EnumerateArray())
            {
                var width = g[6].GetSingle();
                var height = g[7].GetSingle();
                font.AddGlyph(new Glyph(g[0].GetInt32(), g[1].GetSingle(), g[2].GetSingle(), g[3].GetSingle(), width, height,
                    new Rect(g[4].GetSingle(), g[5].GetSingle(), width, height)));
            }
            var atlas = Path.Combine(Path.GetDirectoryName(metricsPath) ?? "", Path.GetFileName(root.GetProperty("atlas").GetString() ?? ""));
            string name = font.Name;
            font.SetAtlas(() => LoadAtlas(atlas, name));
            return font;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"{metricsPath}: not a font metrics file ({e.Message})", e);
        }
    }

    // The atlas as one alpha byte a pixel (its grey level is the distance field).
    private static Texture2D? LoadAtlas(string path, string name)
    {
        try
        {
            var (width, height, grey) = Png.DecodeGrey(File.ReadAllBytes(path));
            return new Texture2D(width, height, TextureFormat.Alpha8, grey) { name = name, filterMode = FilterMode.Bilinear };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            App.Debug.LogWarning($"font '{name}': atlas {path} unreadable, its texts are not drawn: {e.Message}");
            return null;
        }
    }
}
