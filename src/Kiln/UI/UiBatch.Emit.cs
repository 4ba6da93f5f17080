using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

public sealed partial class UiBatch
{
    private RenderPass _pass = null!;
    private RenderSystem _system = null!;

    /// <summary>Objects drawn grey around the current one (a grey component greys its children).</summary>
    internal int greyDepth;

    internal void Begin(RenderPass pass, RenderSystem system, float pixelsPerUnit)
    {
        _pass = pass;
        _system = system;
        scale = pixelsPerUnit;
        greyDepth = 0;
        ResetClips();
    }

    /// <summary>A solid, optionally rounded rectangle of an object.</summary>
    public void Fill(in Matrix3x2 m, Rect local, Color color, float radius)
    {
        if (color.a <= 0f || local.width <= 0f || local.height <= 0f)
        {
            return;
        }
        var (rect, turn, k) = Place(m, local);
        Add(UiItem.Fill(rect, color, radius * k, turn));
    }

    /// <summary>A package image stretched (or nine-sliced) over a rectangle of an object.</summary>
    public void Sprite(in Matrix3x2 m, Rect local, UiSprite sprite, Color color)
    {
        var tex = sprite.texture;
        if (tex is null || color.a <= 0f)
        {
            return;
        }
        var handle = tex.Handle(_system);
        if (sprite.tile && sprite.width > 0f && sprite.height > 0f && (local.width > sprite.width + 0.5f || local.height > sprite.height + 0.5f))
        {
            Tile(m, local, sprite, handle, tex, color);
            return;
        }
        if (sprite.scale9Grid is Rect g && (Math.Abs(local.width - sprite.width) > 0.5f || Math.Abs(local.height - sprite.height) > 0.5f))
        {
            NineSlice(m, local, sprite, g, handle, tex, color);
            return;
        }
        Quad(m, local, handle, Uv(tex, sprite.region), color);
    }

    /// <summary>The part <paramref name="part"/> of an image laid over <paramref name="full"/> (horizontal and vertical fills).</summary>
    public void SpritePart(in Matrix3x2 m, Rect full, Rect part, UiSprite sprite, Color color)
    {
        var tex = sprite.texture;
        if (tex is null || part.width <= 0f || part.height <= 0f)
        {
            return;
        }
        var r = sprite.region;
        var source = new Rect(
            r.x + (part.x - full.x) / full.width * r.width,
            r.y + (part.y - full.y) / full.height * r.height,
            part.width / full.width * r.width,
            part.height / full.height * r.height);
        Quad(m, part, tex.Handle(_system), Uv(tex, source), color);
    }

    /// <summary>
    /// A radial fill: the image shown in the wedge that sweeps <paramref name="amount"/> of the way
    /// round from <paramref name="origin"/> (see <see cref="GImage.fillOrigin"/>).
    /// </summary>
    public void SpriteRadial(in Matrix3x2 m, Rect local, UiSprite sprite, Color color, FillMethod method, int origin, bool clockwise, float amount)
    {
        var tex = sprite.texture;
        if (tex is null || amount <= 0f)
        {
            return;
        }
        var sweep = default(UiSweep);
        if (amount < 1f)
        {
            var (centre, start, whole) = RadialStart(method, origin);
            float angle = whole * amount;
            // Counter-clockwise leaves from the other end of the same range.
            sweep = clockwise ? new UiSweep(centre, start, angle) : new UiSweep(centre, start + whole, -angle);
        }
        Quad(m, local, tex.Handle(_system), Uv(tex, sprite.region), color, sweep);
    }

    // Where a clockwise sweep turns about (a share of the rectangle) and starts, and how far round a full one goes.
    private static (Vector2 Centre, float Start, float Whole) RadialStart(FillMethod method, int origin)
    {
        const float quarter = MathF.PI / 2f;
        int o = Math.Clamp(origin, 0, 3);
        return method switch
        {
            // Top-left, top-right, bottom-left, bottom-right corner.
            FillMethod.Radial90 => o switch
            {
                0 => (new Vector2(0f, 0f), 0f, quarter),
                1 => (new Vector2(1f, 0f), quarter, quarter),
                2 => (new Vector2(0f, 1f), -quarter, quarter),
                _ => (new Vector2(1f, 1f), MathF.PI, quarter),
            },
            // Middle of the top, bottom, left, right edge.
            FillMethod.Radial180 => o switch
            {
                0 => (new Vector2(0.5f, 0f), 0f, MathF.PI),
                1 => (new Vector2(0.5f, 1f), MathF.PI, MathF.PI),
                2 => (new Vector2(0f, 0.5f), -quarter, MathF.PI),
                _ => (new Vector2(1f, 0.5f), quarter, MathF.PI),
            },
            // From the centre, starting straight up, down, left, right.
            _ => o switch
            {
                0 => (new Vector2(0.5f, 0.5f), -quarter, MathF.Tau),
                1 => (new Vector2(0.5f, 0.5f), quarter, MathF.Tau),
                2 => (new Vector2(0.5f, 0.5f), MathF.PI, MathF.Tau),
                _ => (new Vector2(0.5f, 0.5f), 0f, MathF.Tau),
            },
        };
    }

    /// <summary>A region (in texture pixels) of a texture over a rectangle of an object.</summary>
    public void Texture(in Matrix3x2 m, Rect local, UiTexture texture, Rect source, Color color)
    {
        if (color.a <= 0f)
        {
            return;
        }
        Quad(m, local, texture.Handle(_system), Uv(texture, source), color);
    }

    /// <summary>
    /// A text field's text, laid out again in window pixels only when its text, size or box
    /// changed (a moved box only moves the run).
    /// </summary>
    internal void Text(in Matrix3x2 m, Rect box, Vector2 offset, GTextField field, UiTextLayout layout, TextRun run, Color color)
    {
        if (color.a <= 0f || layout.font is not FontAsset font)
        {
            return;
        }
        var local = new Rect(box.x + offset.X, box.y + offset.Y, box.width, box.height);
        var (rect, _, k) = Place(m, local);
        var style = layout.style with { Size = layout.fontSize * k, LetterSpacing = layout.style.LetterSpacing * k };
        var text = field.shownText;
        if (field.autoSize == AutoSizeType.Both)
        {
            // An auto-sized box is exactly its text: no alignment to do, no wrapping.
            style = style with { Horizontal = HorizontalAlign.Left, Vertical = VerticalAlign.Top };
        }
        if (run.Matches(font, text, rect, style))
        {
            run.MoveTo(rect);
        }
        else
        {
            TextLayout.Layout(font, text, rect, style, run);
        }
        Add(UiItem.Label(run, _system.Upload(font), color));
    }

    private void Quad(in Matrix3x2 m, Rect local, TextureHandle texture, Rect uv, Color color, UiSweep sweep = default)
    {
        if (local.width <= 0f || local.height <= 0f)
        {
            return;
        }
        var (rect, turn, _) = Place(m, local);
        // A mirrored object (one negative scale) draws its image mirrored, not turned half round.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            float t = MathF.Atan2(-m.M12, -m.M11) * (180f / MathF.PI);
            turn = Math.Abs(t) < 0.01f ? 0f : t;
            uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        }
        var item = UiItem.Image(rect, texture, uv, color, turn);
        item.Sweep = sweep;
        Add(item);
    }

    // Copies of the image at its own size side by side; the last row and column show only the part that fits.
    private void Tile(in Matrix3x2 m, Rect local, UiSprite sprite, TextureHandle handle, UiTexture tex, Color color)
    {
        for (float y = 0; y < local.height - 0.01f; y += sprite.height)
        {
            float h = Math.Min(sprite.height, local.height - y);
            for (float x = 0; x < local.width - 0.01f; x += sprite.width)
            {
                float w = Math.Min(sprite.width, local.width - x);
                var r = sprite.region;
                var source = new Rect(r.x, r.y, r.width * w / sprite.width, r.height * h / sprite.height);
                Quad(m, new Rect(local.x + x, local.y + y, w, h), handle, Uv(tex, source), color);
            }
        }
    }

    private void NineSlice(in Matrix3x2 m, Rect local, UiSprite sprite, Rect g, TextureHandle handle, UiTexture tex, Color color)
    {
        Span<float> sx = stackalloc float[4];
        Span<float> sy = stackalloc float[4];
        Span<float> dx = stackalloc float[4];
        Span<float> dy = stackalloc float[4];
        Columns(sprite.width, g.x, g.width, local.width, sx, dx);
        Columns(sprite.height, g.y, g.height, local.height, sy, dy);
        float kx = sprite.region.width / Math.Max(1f, sprite.width), ky = sprite.region.height / Math.Max(1f, sprite.height);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var dest = new Rect(local.x + dx[col], local.y + dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var source = new Rect(sprite.region.x + sx[col] * kx, sprite.region.y + sy[row] * ky, (sx[col + 1] - sx[col]) * kx, (sy[row + 1] - sy[row]) * ky);
                if (dest.width > 0f && dest.height > 0f && source.width > 0f && source.height > 0f)
                {
                    Quad(m, dest, handle, Uv(tex, source), color);
                }
            }
        }
    }

    // Edges of the three columns of a nine-slice in the image and on screen; corners shrink alike when the target is too small for them.
    private static void Columns(float size, float start, float middle, float target, Span<float> source, Span<float> dest)
    {
        float a = start, b = size - start - middle;
        float k = a + b > target && a + b > 0f ? target / (a + b) : 1f;
        source[0] = 0f;
        source[1] = a;
        source[2] = start + middle;
        source[3] = size;
        dest[0] = 0f;
        dest[1] = a * k;
        dest[2] = target - b * k;
        dest[3] = target;
    }

    private static Rect Uv(UiTexture tex, Rect source)
        => new(source.x / tex.width, source.y / tex.height, source.width / tex.width, source.height / tex.height);

    // An object's rectangle in window pixels: its turn, and how many pixels one of its units covers.
    private (Rect Rect, float Turn, float K) Place(in Matrix3x2 m, Rect local)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * scale;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * scale;
        var centre = Vector2.Transform(local.center, m) * scale;
        float turn = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float w = local.width * sx, h = local.height * sy;
        return (new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h), Math.Abs(turn) < 0.01f ? 0f : turn, sy);
    }

    private void Add(UiItem item)
    {
        if (_clipCount > 0)
        {
            item = item.ClippedTo(_clips[_clipCount - 1].Scaled(scale));
        }
        if (greyDepth > 0)
        {
            item.Grayed = true;
        }
        _pass.AddUi(item);
    }
}
