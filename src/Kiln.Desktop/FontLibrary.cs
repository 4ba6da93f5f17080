using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

/// <summary>The catalogue's fonts loaded into the window, looked up by registered name.</summary>
internal sealed class FontLibrary : IDisposable
{
    // Glyphs are rasterised once at this height and scaled with mipmaps, so big titles stay sharp.
    private const int AtlasSize = 128;

    private readonly Dictionary<string, Font> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Font> _loaded = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Font _default;

    public FontLibrary(string folder)
    {
        _default = Raylib.GetFontDefault();
        var (fonts, error) = FontCatalog.Load(folder);
        Problem = error;
        foreach (var entry in fonts)
        {
            var codepoints = entry.Codepoints.ToArray();
            var font = Raylib.LoadFontEx(entry.Path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Problem ??= $"font '{entry.Name}': cannot load {entry.Path}";
                continue;
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _loaded.Add(font);
            _byName[entry.Name] = font;
            if (_loaded.Count == 1)
            {
                _default = font;
            }
        }
    }

    /// <summary>Why a font is missing (the default font stands in), or null.</summary>
    public string? Problem { get; }

    /// <summary>Warnings for names that were asked for but are not registered, once each.</summary>
    public event Action<string>? Missing;

    public Font Get(string name)
    {
        if (name.Length == 0)
        {
            return _default;
        }
        if (_byName.TryGetValue(name, out var font))
        {
            return font;
        }
        if (_warned.Add(name))
        {
            Missing?.Invoke($"font '{name}' is not registered; using the default font");
        }
        return _default;
    }

    public void Dispose()
    {
        foreach (var f in _loaded)
        {
            Raylib.UnloadFont(f);
        }
        _loaded.Clear();
        _byName.Clear();
    }
}
