namespace Kiln.UI;

/// <summary>
/// The toolkit's font registry: names texts may ask for, each mapped to a font of the render
/// side's font catalogue. An unregistered name draws in the default font.
/// </summary>
public static class UIFonts
{
    private static readonly Dictionary<string, string> s_fonts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The font name used when a text names none.</summary>
    public static string defaultFont { get; set; } = "";

    /// <summary>Registers a font under a name (the font's own name when <paramref name="alias"/> is null).</summary>
    public static void RegisterFont(string font, string? alias = null) => s_fonts[alias ?? font] = font;

    public static bool IsRegistered(string name) => s_fonts.ContainsKey(name);

    /// <summary>The catalogue font to draw a text's font name with.</summary>
    public static string Resolve(string name)
        => string.IsNullOrEmpty(name) ? defaultFont : s_fonts.TryGetValue(name, out var f) ? f : defaultFont;

    public static void Clear()
    {
        s_fonts.Clear();
        defaultFont = "";
    }
}
