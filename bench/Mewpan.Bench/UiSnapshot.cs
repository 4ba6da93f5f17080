/*
 * Captures the UI of a composed frame once and replays it on demand with bare raylib calls. The
 * constructor copies the package textures, turns the render model's items into two lists and loads
 * the font; Draw only walks those lists, so later engine frames do not change what it shows. The
 * window must be open, and a frame composed, before construction. Dispose belongs after the last
 * Draw and before the window closes.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Mewpan.Bench;

/// <summary>
/// The UI of one composed frame as plain raylib calls: every quad of every pass (solid with its
/// corner radius, or a region of a UI package's texture) and every line of text in the UI font,
/// in list order. The peers of the window benchmarks draw it over their 3D.
/// </summary>
public sealed unsafe class UiSnapshot : IDisposable
{
    /// <summary>
    /// Dest starts at the top left corner, and no rotation is kept; a null Texture means a solid
    /// rectangle.
    /// </summary>
    private readonly record struct Quad(Rectangle Dest, Rectangle Source, RTexture? Texture, RColor Tint, float Radius);

    private readonly record struct Label(string Text, Vector2 At, float Size, float Spacing, RColor Tint);

    private readonly List<Quad> _quads = new();
    private readonly List<Label> _labels = new();
    /// <summary>
    /// Kept for Dispose; the quads hold copies of these same texture handles, so they cannot be
    /// drawn once it has run.
    /// </summary>
    private readonly List<RTexture> _textures = new();
    private readonly Font _font;

    public UiSnapshot(Engine engine)
    {
        var byHandle = new Dictionary<int, RTexture>();
        foreach (var package in UIPackage.packages)
        {
            foreach (var item in package.items)
            {
                if (item.sprite?.texture?.texture is Kiln.Rendering.Texture2D page)
                {
                    var handle = engine.Rendering.Upload(page);
                    // Items can share an atlas page, so a page is copied only the first time its
                    // handle id turns up.
                    if (!byHandle.ContainsKey(handle.Id))
                    {
                        byHandle[handle.Id] = Upload(page);
                        _textures.Add(byHandle[handle.Id]);
                    }
                }
            }
        }
        foreach (var pass in engine.Rendering.Model.Passes)
        {
            foreach (var item in pass.Ui)
            {
                // The cast drops the fraction, so 0.5 becomes 127; components are taken to lie
                // between 0 and 1.
                var c = new RColor((byte)(item.Color.r * 255), (byte)(item.Color.g * 255), (byte)(item.Color.b * 255), (byte)(item.Color.a * 255));
                if (item.Kind == UiItemKind.Quad)
                {
                    var b = item.Rect;
                    // A texture that is not among the package pages is not found, and its quad is
                    // drawn solid in its tint.
                    RTexture? tex = !item.Texture.IsNone && byHandle.TryGetValue(item.Texture.Id, out var t) ? t : null;
                    // Turns fractions of the texture into texels: x 0.25 and width 0.5 on a 1024
                    // wide page give 256 and 512.
                    var source = tex is RTexture tx ? new Rectangle(item.Uv.x * tx.Width, item.Uv.y * tx.Height, item.Uv.width * tx.Width, item.Uv.height * tx.Height) : default;
                    _quads.Add(new Quad(new Rectangle(b.x, b.y, b.width, b.height), source, tex, c, item.CornerRadius));
                }
                else if (item.Text is TextRun run && run.Font is not null)
                {
                    foreach (var line in run.Lines)
                    {
                        // Text is placed by its top, so the ascender scaled to the run's size
                        // comes off the baseline.
                        float top = line.Baseline - run.Font.Ascender * run.Style.Size / run.Font.PixelSize;
                        _labels.Add(new Label(run.Source.Substring(line.Start, line.Length), new Vector2(run.Box.x + line.X, run.Box.y + top), run.Style.Size, run.Style.LetterSpacing, c));
                    }
                }
            }
        }
        var entry = FontCatalog.Load(FontCatalog.DefaultFolder).Fonts[0];
        var codepoints = entry.Codepoints.ToArray();
        // Glyphs are rasterised once at 96 pixels, for the listed codepoints only, and scaled to
        // each label's size when drawn.
        _font = Raylib.LoadFontEx(entry.Path, 96, codepoints, codepoints.Length);
    }

    public int Quads => _quads.Count;

    public int Lines => _labels.Count;

    /// <summary>
    /// Call it between BeginDrawing and EndDrawing; it does not clear, so the UI lands over what is
    /// already drawn. Labels follow all the quads.
    /// </summary>
    public void Draw()
    {
        foreach (var q in _quads)
        {
            if (q.Texture is RTexture tex)
            {
                Raylib.DrawTexturePro(tex, q.Source, q.Dest, Vector2.Zero, 0, q.Tint);
            }
            else
            {
                var d = q.Dest;
                float shorter = MathF.Min(d.Width, d.Height);
                // Roundness is the radius over half the shorter side: radius 6 on a 60 x 24 quad
                // gives 0.5.
                Raylib.DrawRectangleRounded(d, shorter > 0 ? 2 * q.Radius / shorter : 0, 8, q.Tint);
            }
        }
        foreach (var l in _labels)
        {
            Raylib.DrawTextEx(_font, l.Text, l.At, l.Size, l.Spacing, l.Tint);
        }
    }

    /// <summary>Uploads an engine texture's pixels as a plain raylib texture, filtered as the game's are.</summary>
    public static RTexture Upload(Kiln.Rendering.Texture2D source)
    {
        // The pixels need to stay in place only during the load, which copies them; the caller
        // owns the texture returned.
        fixed (byte* data = source.pixels)
        {
            var image = new Image { Data = data, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.UnloadFont(_font);
    }
}
