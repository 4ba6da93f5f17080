/*
 * Draws the characters that a font catalogue asks for into distance-field atlases and writes an
 * image and a metrics file per font. Build calls BuildOne for each entry, which makes a Cell per
 * character with Rasterise, has Pack place them, copies their pixels into one grey image and
 * encodes it. The cells are the shared state: Rasterise fills size and pixels, Pack fills X and Y,
 * and only then can the copy and Metrics read them. A missing glyph or an overfull atlas ends the
 * build with ContentException, when fonts earlier in the catalogue are already written.
 */
using System.Text.Json;
using Kiln.Rendering;
using SkiaSharp;

namespace Mewpan.Content.Fonts;

/// <summary>
/// Turns each font of a fonts folder's catalogue into a signed-distance-field atlas (a greyscale
/// PNG, 0.5 on the outline) and its metrics file (<see cref="FontFiles"/> reads both), so text
/// stays sharp from small labels to big titles without a font rasteriser at run time.
/// </summary>
public static class FontAtlasBuilder
{
    /// <summary>The em size glyphs are measured and drawn at in the atlas.</summary>
    public const float EmPixels = 64f;

    /// <summary>How far the distance field reaches beyond the outline, in atlas pixels.</summary>
    public const int Spread = 8;

    // The outline is drawn this many times larger to measure distances finely.
    private const int Oversample = 4;
    // Atlases grow wider as the character set grows, so they stay about square (GPUs cap each side).
    private static readonly int[] s_widths = { 1024, 2048, 4096 };

    /// <summary>Builds every font of <paramref name="fontsDir"/> into <paramref name="outDir"/>; returns how many files changed.</summary>
    public static int Build(string fontsDir, string outDir, TextWriter? log = null)
    {
        var (fonts, error) = FontCatalog.Load(fontsDir);
        if (error is not null)
        {
            throw new ContentException(error);
        }
        Directory.CreateDirectory(outDir);
        int changed = 0;
        foreach (var entry in fonts)
        {
            var (png, metrics) = BuildOne(entry);
            // Output names come from the font file, not from the entry's name. Metrics builds its
            // "atlas" field the same way, so the two must change together.
            var stem = Path.GetFileNameWithoutExtension(entry.Path);
            changed += WriteIfChanged(Path.Combine(outDir, stem + FontFiles.AtlasSuffix), png);
            changed += WriteIfChanged(Path.Combine(outDir, stem + FontFiles.MetricsSuffix), metrics);
            log?.WriteLine($"font {entry.Name}: {entry.Codepoints.Count} characters");
        }
        return changed;
    }

    private static (byte[] Png, byte[] Metrics) BuildOne(FontEntry entry)
    {
        using var typeface = SKTypeface.FromFile(entry.Path) ?? throw new ContentException($"font '{entry.Name}': cannot read {entry.Path}");
        // With hinting off and subpixel positions on, advances are not snapped to whole pixels, so
        // they scale cleanly to other text sizes.
        using var font = new SKFont(typeface, EmPixels) { Subpixel = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
        var missing = new List<string>();
        var glyphs = new List<Cell>();
        foreach (int cp in entry.Codepoints)
        {
            ushort id = font.GetGlyph(cp);
            // Glyph 0 is the font's "not defined" glyph. Missing characters are gathered first, so
            // that one error names them all.
            if (id == 0)
            {
                missing.Add($"'{char.ConvertFromUtf32(cp)}' (U+{cp:X4})");
                continue;
            }
            glyphs.Add(Rasterise(font, cp, id));
        }
        if (missing.Count > 0)
        {
            throw new ContentException($"font '{entry.Name}': {Path.GetFileName(entry.Path)} has no glyph for {string.Join(", ", missing)}");
        }
        int width = 0, height = 0;
        // Narrowest first. Pack overwrites X and Y on each try, so the cells end up with the
        // positions for the width that is kept.
        foreach (int w in s_widths)
        {
            (width, height) = (w, Pack(glyphs, w));
            if (height <= width)
            {
                break;
            }
        }
        // True only when the widest atlas also came out higher than wide, since the loop then
        // ended without its break.
        if (height > width)
        {
            throw new ContentException($"font '{entry.Name}': {glyphs.Count} characters do not fit a {width}x{width} atlas; draw fewer characters");
        }
        // Unused space stays 0, the value of a point Spread or more pixels outside an outline, so
        // the gaps read as empty.
        var atlas = new byte[width * height];
        foreach (var g in glyphs)
        {
            for (int y = 0; y < g.H; y++)
            {
                Array.Copy(g.Pixels, y * g.W, atlas, (g.Y + y) * width + g.X, g.W);
            }
        }
        var m = font.Metrics;
        // Skia measures y downwards, so the ascent is negative: ascent -60, descent 16 and leading
        // 2 give ascender 60 and line height 78.
        return (EncodeGrey(atlas, width, height), Metrics(entry, typeface, -m.Ascent, m.Descent, m.Descent - m.Ascent + m.Leading, glyphs, width, height));
    }

    /// <summary>
    /// One character's metrics, picture and atlas place. Left and Top run from the pen origin to
    /// the picture's corner, y down and margin included; W and H of 0 mean there is no picture.
    /// </summary>
    private sealed class Cell
    {
        public int Codepoint;
        public float Advance, Left, Top;
        public int W, H, X, Y;
        public byte[] Pixels = Array.Empty<byte>();
    }

    // The glyph's outline drawn large, its distance field averaged down to atlas pixels.
    private static Cell Rasterise(SKFont font, int cp, ushort id)
    {
        Span<ushort> ids = [id];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = new SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        var cell = new Cell { Codepoint = cp, Advance = widths[0] };
        // A glyph without an outline, such as a space, keeps its advance only. Its zero size makes
        // Pack pass over it and the copy loop do nothing.
        if (b.Width <= 0 || b.Height <= 0)
        {
            return cell;
        }
        // Bounds are rounded outwards and widened by Spread, so the field can fade out before the
        // picture ends. Bounds from 3.4 to 30.2 give left -5 and w 44, drawn 176 samples wide.
        int left = (int)MathF.Floor(b.Left) - Spread, top = (int)MathF.Floor(b.Top) - Spread;
        int w = (int)MathF.Ceiling(b.Right) + Spread - left, h = (int)MathF.Ceiling(b.Bottom) + Spread - top;
        int bw = w * Oversample, bh = h * Oversample;
        using var path = font.GetGlyphPath(id);
        var coverage = new byte[bw * bh];
        using (var bitmap = new SKBitmap(new SKImageInfo(bw, bh, SKColorType.Alpha8, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(Oversample);
            // Canvas calls apply to the path in reverse, so the outline is shifted in unscaled
            // glyph pixels first and enlarged afterwards.
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
            canvas.Flush();
            // Alpha8 takes one byte per pixel, which matches the layout of coverage. The copy must
            // come before the bitmap is disposed.
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), coverage, 0, coverage.Length);
        }
        var dist = DistanceField.Signed(coverage, bw, bh);
        var pixels = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float sum = 0f;
                for (int sy = 0; sy < Oversample; sy++)
                {
                    for (int sx = 0; sx < Oversample; sx++)
                    {
                        sum += dist[(y * Oversample + sy) * bw + x * Oversample + sx];
                    }
                }
                // The first division averages the samples, the second turns oversampled pixels
                // into atlas pixels.
                float d = sum / (Oversample * Oversample) / Oversample;
                // The outline maps to 128, 4 pixels outside to 64, and 8 pixels outside or inside
                // to 0 or 255.
                pixels[y * w + x] = (byte)Math.Clamp(MathF.Round((0.5f - d / (2f * Spread)) * 255f), 0f, 255f);
            }
        }
        cell.Left = left;
        cell.Top = top;
        cell.W = w;
        cell.H = h;
        cell.Pixels = pixels;
        return cell;
    }

    // Shelves of glyphs, tallest first, one pixel apart; returns the atlas height (a power of two).
    private static int Pack(List<Cell> glyphs, int atlasWidth)
    {
        // Sorting by height wastes little room on a shelf, and the codepoint breaks ties so that
        // the layout is repeatable.
        var order = glyphs.Where(g => g.W > 0).OrderByDescending(g => g.H).ThenBy(g => g.Codepoint).ToList();
        int x = 1, y = 1, shelf = 0;
        foreach (var g in order)
        {
            if (x + g.W + 1 > atlasWidth)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }
            g.X = x;
            g.Y = y;
            x += g.W + 1;
            shelf = Math.Max(shelf, g.H);
        }
        // y is still the top of the last shelf, so its height is added here. A used height of 300
        // gives 512.
        int used = y + shelf + 1, height = 64;
        while (height < used)
        {
            height *= 2;
        }
        return height;
    }

    private static byte[] EncodeGrey(byte[] grey, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Gray8, SKAlphaType.Opaque);
        using var image = SKImage.FromPixelCopy(info, grey, width);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte[] Metrics(FontEntry entry, SKTypeface typeface, float ascender, float descender, float lineHeight, List<Cell> glyphs, int atlasWidth, int atlasHeight)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because that flushes the
        // remaining JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("name", entry.Name);
            w.WriteString("atlas", Path.GetFileNameWithoutExtension(entry.Path) + FontFiles.AtlasSuffix);
            w.WriteNumber("pixelSize", EmPixels);
            w.WriteNumber("ascender", Round(ascender));
            w.WriteNumber("descender", Round(descender));
            w.WriteNumber("lineHeight", Round(lineHeight));
            // This is the reach on one side of the outline; the full byte range covers twice as
            // much.
            w.WriteNumber("distanceRange", Spread);
            w.WriteNumber("atlasWidth", atlasWidth);
            w.WriteNumber("atlasHeight", atlasHeight);
            w.WriteString("source", typeface.FamilyName);
            // codepoint, advance, bearing x, bearing y (up to the quad's top), atlas x, y, width, height
            w.WriteStartArray("glyphs");
            foreach (var g in glyphs.OrderBy(g => g.Codepoint))
            {
                w.WriteStartArray();
                w.WriteNumberValue(g.Codepoint);
                w.WriteNumberValue(Round(g.Advance));
                w.WriteNumberValue(g.Left);
                // Top counts downwards and the file counts upwards, so -50 is written as 50.
                w.WriteNumberValue(-g.Top);
                w.WriteNumberValue(g.X);
                w.WriteNumberValue(g.Y);
                w.WriteNumberValue(g.W);
                w.WriteNumberValue(g.H);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Widening a float shows its error, 0.1f becoming 0.10000000149; rounding brings back 0.1.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);

    /// <summary>
    /// An unchanged file is left alone, so its time stamp stays too. The 0 or 1 returned feeds the
    /// count in Build.
    /// </summary>
    private static int WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return 0;
        }
        File.WriteAllBytes(path, bytes);
        return 1;
    }
}
