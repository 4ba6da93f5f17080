using System.Text;
using Kiln.App;

namespace Kiln.Rendering;

/// <summary>
/// A font as the UI lays it out and draws it: metrics of every glyph it holds at
/// <see cref="PixelSize"/> (advances, bearings, atlas rectangles), its line height, ascender and
/// descender, optional kerning, and the atlas image of its glyphs. Text of any size is laid out
/// by scaling these metrics, so a headless run lays out exactly as the window draws. A character
/// the font lacks draws as the fallback glyph ('?'), and is logged once per font.
/// </summary>
public sealed class FontAsset
{
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Dictionary<long, float> _kerning = new();
    private readonly HashSet<int> _reported = new();
    private Func<Texture2D?>? _loadAtlas;
    private Texture2D? _atlas;

    public FontAsset(string name, float pixelSize, float ascender, float descender, float lineHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        Name = name;
        PixelSize = pixelSize;
        Ascender = ascender;
        Descender = descender;
        LineHeight = lineHeight;
    }

    /// <summary>The registered name texts ask for.</summary>
    public string Name { get; }

    /// <summary>The em size in pixels the metrics and atlas are measured at.</summary>
    public float PixelSize { get; }

    /// <summary>Height above the baseline the text's lines reserve, in pixels at <see cref="PixelSize"/>.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline lines reserve (positive), in pixels at <see cref="PixelSize"/>.</summary>
    public float Descender { get; }

    /// <summary>Baseline to baseline, in pixels at <see cref="PixelSize"/>.</summary>
    public float LineHeight { get; }

    /// <summary>The atlas' distance-field spread in atlas pixels, 0 for a plain coverage atlas.</summary>
    public float DistanceRange { get; set; }

    /// <summary>True when the metrics are estimates of a font with no atlas (no font file could be read).</summary>
    public bool IsStandIn { get; init; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>The atlas image, read on first use; null for a stand-in font.</summary>
    public Texture2D? Atlas => _atlas ??= _loadAtlas?.Invoke();

    /// <summary>Sets where the atlas comes from (read when first drawn, so headless runs never decode it).</summary>
    public void SetAtlas(Func<Texture2D?> load)
    {
        _loadAtlas = load;
        _atlas = null;
    }

    public void SetAtlas(Texture2D atlas) => _atlas = atlas;

    public void AddGlyph(in Glyph glyph) => _glyphs[glyph.Codepoint] = glyph;

    public void AddKerning(int left, int right, float pixels) => _kerning[Pair(left, right)] = pixels;

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The glyph drawn for a character: its own, else the fallback (reported once per character).</summary>
    public Glyph GlyphFor(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }
        if (IsStandIn)
        {
            return new Glyph(codepoint, StandInAdvance(codepoint), 0, PixelSize * 0.75f, PixelSize * 0.8f, PixelSize * 0.75f, default);
        }
        if (_reported.Add(codepoint))
        {
            var shown = Rune.IsValid(codepoint) ? new Rune(codepoint).ToString() : "?";
            Debug.LogWarning($"font '{Name}' has no glyph for '{shown}' (U+{codepoint:X4}); drawing '?' instead");
        }
        return _glyphs.TryGetValue('?', out g) ? g : new Glyph(codepoint, PixelSize * 0.5f, 0, 0, 0, 0, default);
    }

    /// <summary>Extra advance between two characters, in pixels at <see cref="PixelSize"/> (usually negative).</summary>
    public float Kerning(int left, int right) => _kerning.Count != 0 && _kerning.TryGetValue(Pair(left, right), out var k) ? k : 0f;

    /// <summary>Characters looked for and not found since the font was loaded.</summary>
    public IReadOnlyCollection<int> MissingReported => _reported;

    /// <summary>
    /// A font with estimated metrics and no atlas, standing in when no font could be read:
    /// Latin characters half an em wide, CJK and full-width ones a whole em.
    /// </summary>
    public static FontAsset StandIn(string name)
    {
        const float em = 64f;
        var font = new FontAsset(name, em, em * 0.88f, em * 0.12f, em * 1.15f) { IsStandIn = true };
        for (int c = 0x20; c < 0x7F; c++)
        {
            font.AddGlyph(new Glyph(c, c == ' ' ? em * 0.25f : em * 0.55f, 0, em * 0.75f, c == ' ' ? 0 : em * 0.5f, c == ' ' ? 0 : em * 0.75f, default));
        }
        return font;
    }

    private float StandInAdvance(int codepoint) => codepoint >= 0x2E80 ? PixelSize : PixelSize * 0.55f;

    private static long Pair(int left, int right) => ((long)left << 32) | (uint)right;
}
