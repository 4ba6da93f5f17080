/*
 * Draws a pass's UI items in list order, so later items cover earlier ones. DrawUi applies each
 * item's clip and then hands it to the text, solid or image path. With the shader loaded, these
 * paths select a shader kind through Use and send their points through Corner, where the texture
 * coordinates and z carry whatever that kind needs. The scissor state in _clipOn and _clip
 * outlives an item: a clip stays in force until a different one replaces it or EndClip runs.
 */
using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

// UI items: solid and rounded rectangles, texture regions and laid-out text, all through the UI
// shader in one batch; a clip rectangle becomes a scissor (which ends the batch when it changes).
public sealed partial class DesktopBackend
{
    private const int DrawQuads = 0x0007;
    private const int DrawTriangles = 0x0004;

    /// <summary>
    /// _clip means something only while _clipOn is true.
    /// </summary>
    private bool _clipOn;
    private Rect _clip;
    private int _originX, _originY;
    /// <summary>
    /// Ids of fonts already drawn with the fallback, which limits the warning to one per font
    /// rather than one per frame.
    /// </summary>
    private readonly HashSet<int> _warnedFonts = new();

    private void DrawUi(RenderPass pass, int originX, int originY)
    {
        // Kept for SetClip: a scissor box is in target pixels and ignores the transforms that move
        // vertices, so the origin has to be added by hand.
        _originX = originX;
        _originY = originY;
        foreach (ref readonly var item in pass.Ui)
        {
            SetClip(item);
            if (item.Kind == UiItemKind.Text)
            {
                DrawText(item);
            }
            else if (item.Texture.IsNone)
            {
                DrawSolid(item);
            }
            else
            {
                DrawImage(item);
            }
        }
    }

    private void SetClip(in UiItem item)
    {
        if (!item.Clipped)
        {
            EndClip();
            return;
        }
        // An unchanged clip returns early, so neighbouring items in the same clip can share a
        // batch.
        if (_clipOn && _clip == item.Clip)
        {
            return;
        }
        // Quads still waiting in the batch belong to the previous clip; without this draw they
        // would be cut by the new one.
        Rlgl.DrawRenderBatchActive();
        _clipOn = true;
        _clip = item.Clip;
        // Scissor boxes are in the target's pixels, counted from the bottom.
        int x = _originX + (int)MathF.Floor(item.Clip.x), y = _originY + (int)MathF.Floor(item.Clip.y);
        // Left and top round down, right and bottom round up, so partly covered pixels are kept: x
        // 10.4 to 20.2 with origin 0 gives x = 10 and w = 21 - 10 = 11. An inverted clip becomes
        // empty, as OpenGL rejects negative sizes.
        int w = Math.Max(0, (int)MathF.Ceiling(item.Clip.xMax) + _originX - x), h = Math.Max(0, (int)MathF.Ceiling(item.Clip.yMax) + _originY - y);
        Rlgl.EnableScissorTest();
        // Turns a top-based y into a bottom-based one: in a target 720 high, y = 100 and h = 50
        // give 720 - 100 - 50 = 570.
        Rlgl.Scissor(x, _targetHeight - y - h, w, h);
    }

    private void EndClip()
    {
        if (_clipOn)
        {
            // Drawn while the scissor is still on, since the waiting quads were meant to be
            // clipped.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _clipOn = false;
        }
    }

    private void DrawSolid(in UiItem c)
    {
        var b = c.Rect;
        var color = ToRaylib(c.Grayed ? Grey(c.Color) : c.Color);
        if (!_hasShader)
        {
            float shorter = MathF.Min(b.width, b.height);
            // raylib takes roundness as a fraction of half the shorter side: radius 10 on a 100 ×
            // 40 box is 2 × 10 / 40 = 0.5. An empty box passes 0 to avoid dividing by zero.
            Raylib.DrawRectangleRounded(new Rectangle(b.x, b.y, b.width, b.height), shorter > 0 ? 2f * c.CornerRadius / shorter : 0f, 12, color);
            return;
        }
        Use(UiKind.Rect);
        // Makes room for the four vertices before Begin, so a full batch is drawn between quads
        // and not inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Texture coordinates hold the offset from the centre, so a 100 × 40 box runs from -50 to
        // 50 and -20 to 20, and each pixel receives its own offset by interpolation. The radius
        // travels in z.
        float hw = b.width / 2f, hh = b.height / 2f, r = c.CornerRadius;
        // Counter-clockwise on screen from the top-left, as raylib's own quads.
        Corner(c.Transform, new Vector2(b.x, b.y), -hw, -hh, r);
        Corner(c.Transform, new Vector2(b.x, b.yMax), -hw, hh, r);
        Corner(c.Transform, new Vector2(b.xMax, b.yMax), hw, hh, r);
        Corner(c.Transform, new Vector2(b.xMax, b.y), hw, -hh, r);
        Rlgl.End();
    }

    /// <summary>
    /// Transforms the point on the CPU, so items with different transforms can share a batch. The
    /// texture coordinate goes first because rlgl attaches the current one to a vertex as it is
    /// added. z carries the corner radius for solids and 0 for the rest.
    /// </summary>
    private static void Corner(in Matrix3x2 m, Vector2 p, float u, float v, float z)
    {
        var q = Vector2.Transform(p, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(q.X, q.Y, z);
    }

    private void DrawImage(in UiItem c)
    {
        // A handle with no texture, such as a released one, draws nothing.
        if (!TryTexture(c.Texture, out var texture, out bool flipped))
        {
            return;
        }
        var b = c.Rect;
        var uv = c.Uv;
        float v0 = uv.y, v1 = uv.yMax;
        // Mirrors v for bottom-up images: a range of 0 to 0.25 becomes 1 to 0.75.
        if (flipped)
        {
            (v0, v1) = (1f - v0, 1f - v1);
        }
        var color = ToRaylib(c.Color);
        const float mode = 0f;
        // The grey comes from the shader here, as the colours are in the texture; Grey could
        // change only the tint.
        Use(c.Grayed ? UiKind.Grey : UiKind.Image);
        if (c.Sweep.IsSet)
        {
            DrawWedge(c, texture.Id, v0, v1, color);
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(c.Transform, new Vector2(b.x, b.y), uv.x, v0, mode);
        Corner(c.Transform, new Vector2(b.x, b.yMax), uv.x, v1, mode);
        Corner(c.Transform, new Vector2(b.xMax, b.yMax), uv.xMax, v1, mode);
        Corner(c.Transform, new Vector2(b.xMax, b.y), uv.xMax, v0, mode);
        Rlgl.End();
    }

    // A radial fill: the wedge's outline as a fan of triangles, each point's texture position
    // found from where it lies in the rectangle.
    private static void DrawWedge(in UiItem c, uint texture, float v0, float v1, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[UiSweep.MaxPoints];
        var b = c.Rect;
        int n = c.Sweep.Outline(b, points);
        // Fewer than three points enclose no area.
        if (n < 3)
        {
            return;
        }
        var uv = c.Uv;
        // A fan over n points has n - 2 triangles: 6 points make 4 triangles, or 12 vertices.
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        // Changing the batch's primitive resets its texture, so the texture is set after Begin, and
        // the batch is drawn afterwards so the quads that follow start from a quad batch again.
        Rlgl.Begin(DrawTriangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Each triangle joins points[0] to two neighbours: five points give (0,1,2), (0,2,3) and
        // (0,3,4), with the last two swapped for a clockwise sweep.
        for (int i = 1; i + 1 < n; i++)
        {
            // Counter-clockwise on screen whichever way the wedge sweeps, as the quads are.
            bool clockwise = c.Sweep.Angle > 0f;
            WedgePoint(c.Transform, b, uv, v0, v1, points[0]);
            WedgePoint(c.Transform, b, uv, v0, v1, points[clockwise ? i + 1 : i]);
            WedgePoint(c.Transform, b, uv, v0, v1, points[clockwise ? i : i + 1]);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void WedgePoint(in Matrix3x2 m, Rect b, Rect uv, float v0, float v1, Vector2 p)
    {
        float fx = (p.X - b.x) / b.width, fy = (p.Y - b.y) / b.height;
        // v0 may be larger than v1 for a flipped image and the blend still holds: halfway from 1
        // to 0.75 is 0.875.
        Corner(m, p, uv.x + fx * uv.width, v0 + fy * (v1 - v0), 0f);
    }

    private void DrawText(in UiItem c)
    {
        if (c.Text is not TextRun run || run.Quads.Length == 0)
        {
            return;
        }
        if (!_fonts.TryGetValue(c.Font.Id, out var font) || !font.HasTexture || !_hasShader)
        {
            DrawFallbackText(c, run);
            return;
        }
        var tex = font.Texture;
        // Atlas rectangles are in pixels; these factors bring them to 0..1, so pixel 128 of a
        // 512-wide atlas becomes 0.25.
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        var color = ToRaylib(c.Grayed ? Grey(c.Color) : c.Color);
        var origin = new Vector2(run.Box.x, run.Box.y);
        Use(UiKind.Glyph);
        Rlgl.SetTexture(tex.Id);
        foreach (ref readonly var q in run.Quads)
        {
            // Checked per glyph, since a long text can fill the batch part-way through.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawQuads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            var s = q.Screen;
            var a = q.Atlas;
            float u0 = a.x * iw, u1 = a.xMax * iw, v0 = a.y * ih, v1 = a.yMax * ih;
            Corner(c.Transform, origin + new Vector2(s.x, s.y), u0, v0, 0f);
            Corner(c.Transform, origin + new Vector2(s.x, s.yMax), u0, v1, 0f);
            Corner(c.Transform, origin + new Vector2(s.xMax, s.yMax), u1, v1, 0f);
            Corner(c.Transform, origin + new Vector2(s.xMax, s.y), u1, v0, 0f);
            Rlgl.End();
        }
    }

    // No atlas (the font files are missing): raylib's own small font at the laid-out lines, so the text is at least there.
    private void DrawFallbackText(in UiItem c, TextRun run)
    {
        if (run.Font is not FontAsset metrics)
        {
            return;
        }
        // A font that has an entry but no atlas was already reported by CreateFont, so only one
        // that was never uploaded is reported here.
        if (_warnedFonts.Add(c.Font.Id) && !_fonts.ContainsKey(c.Font.Id))
        {
            Warning?.Invoke($"font '{metrics.Name}' was not uploaded to the window; its texts use the fallback font");
        }
        Use(UiKind.Image);
        var font = Raylib.GetFontDefault();
        float size = run.Style.Size;
        // DrawTextEx places text by its top, while the layout gives baselines. An ascender of 30
        // at pixel size 40 is 15 at size 20, so a baseline at 50 starts at 35.
        float top = metrics.Ascender * size / metrics.PixelSize;
        foreach (var line in run.Lines)
        {
            var text = run.Source.Substring(line.Start, line.Length);
            Raylib.DrawTextEx(font, text, new Vector2(run.Box.x + line.X, run.Box.y + line.Baseline - top), size, size / 10f, ToRaylib(c.Color));
        }
    }

    private static Kiln.Core.Color Grey(Kiln.Core.Color c)
    {
        // The weights add up to 1, so white stays white and pure red becomes 0.299; alpha is kept.
        float g = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Kiln.Core.Color(g, g, g, c.a);
    }
}
