/*
 * Draws the menu pictograms onto a canvas that Draw has already cleared. Draw turns to MenuIcon
 * when neither its own switch nor DrawItem knows the kind; MenuIcon reduces the bitmap size to a
 * centre and a unit u and hands over to one drawing method. Shape coordinates are fractions of u
 * around that centre, so an icon scales with its bitmap. Nothing is kept between calls: each
 * method creates and disposes its own paints and layers its shapes back to front, so the order of
 * the draw calls matters.
 */
using SkiaSharp;

namespace Mewpan.Content.UI;

// The menu screens' icons: soft, rounded pictograms in the same pastel style.
internal static partial class UiArt
{
    /// <summary>
    /// Kinds adds these names to the list that image entries are checked against, so a new icon
    /// needs its name here and a case in MenuIcon. With only the case, the package builder rejects
    /// the art; with only the name, it passes that check and Draw throws.
    /// </summary>
    private static string[] MenuIcons => new[]
    {
        "home", "replay", "play", "film", "trophy", "gift", "calendar", "gear", "bow", "music", "speaker", "medal", "grid",
    };

    /// <summary>
    /// False means the kind is unknown and the canvas untouched, which Draw turns into an
    /// exception. The second colour is ignored for replay, play, music, speaker and grid.
    /// </summary>
    private static bool MenuIcon(SKCanvas c, string kind, int w, int h, SKColor color, SKColor color2)
    {
        // The shorter side sets the scale: a 200 by 100 bitmap gives u = 100 and the centre (100,
        // 50), leaving the spare width empty.
        float u = Math.Min(w, h), cx = w / 2f, cy = h / 2f;
        switch (kind)
        {
            case "home": Home(c, cx, cy, u, color, color2); return true;
            case "replay": Replay(c, cx, cy, u, color); return true;
            case "play": PlayIcon(c, cx, cy, u, color); return true;
            case "film": Film(c, cx, cy, u, color, color2); return true;
            case "trophy": Trophy(c, cx, cy, u, color, color2); return true;
            case "gift": Gift(c, cx, cy, u, color, color2); return true;
            case "calendar": Calendar(c, cx, cy, u, color, color2); return true;
            case "gear": Gear(c, cx, cy, u, color, color2); return true;
            case "bow": Bow(c, cx, cy, u, color, color2); return true;
            case "music": Music(c, cx, cy, u, color); return true;
            case "speaker": Speaker(c, cx, cy, u, color); return true;
            case "medal": Medal(c, cx, cy, u, color, color2); return true;
            case "grid": Grid(c, cx, cy, u, color); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Offset and blur are in pixels and don't grow with u, so the shadow weighs more on a small
    /// icon. The filter runs per draw call: a later shape using the same paint also drops its
    /// shadow on the shapes beneath it.
    /// </summary>
    private static SKPaint Soft(SKColor color) => Shadowed(color, 3, 3, 55);

    private static void Home(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor door)
    {
        using var roof = new SKPath();
        roof.MoveTo(cx, cy - u * 0.36f);
        roof.LineTo(cx + u * 0.4f, cy);
        roof.LineTo(cx - u * 0.4f, cy);
        roof.Close();
        using var p = Soft(color);
        // A stroke is centred on its path, so this one adds 0.05u around the triangle, and its
        // round joins soften the roof's corners.
        using var j = Stroke(color, u * 0.1f);
        c.DrawPath(roof, j);
        c.DrawPath(roof, p);
        c.DrawRoundRect(new SKRect(cx - u * 0.28f, cy - u * 0.06f, cx + u * 0.28f, cy + u * 0.34f), u * 0.06f, u * 0.06f, p);
        using var d = Fill(door);
        c.DrawRoundRect(new SKRect(cx - u * 0.08f, cy + u * 0.1f, cx + u * 0.08f, cy + u * 0.34f), u * 0.05f, u * 0.05f, d);
    }

    private static void Replay(SKCanvas c, float cx, float cy, float u, SKColor color)
    {
        using var s = Stroke(color, u * 0.12f);
        var r = new SKRect(cx - u * 0.28f, cy - u * 0.28f, cx + u * 0.28f, cy + u * 0.28f);
        // Angles start at three o'clock and run clockwise. From -60 a sweep of 290 ends at 230,
        // leaving a 70 degree gap at the top for the arrow head.
        c.DrawArc(r, -60, 290, false, s);
        using var head = new SKPath();
        // The arc's starting point, from the same radius and angle as the arc; change them
        // together or the head comes off the ring. For u = 100 it lies 14 right of the centre and
        // about 24 above it.
        float hx = cx + u * 0.28f * MathF.Cos(-60 * MathF.PI / 180), hy = cy + u * 0.28f * MathF.Sin(-60 * MathF.PI / 180);
        head.MoveTo(hx + u * 0.16f, hy - u * 0.06f);
        head.LineTo(hx - u * 0.02f, hy - u * 0.2f);
        head.LineTo(hx - u * 0.04f, hy + u * 0.1f);
        head.Close();
        using var f = Fill(color);
        c.DrawPath(head, f);
    }

    private static void PlayIcon(SKCanvas c, float cx, float cy, float u, SKColor color)
    {
        using var tri = new SKPath();
        tri.MoveTo(cx - u * 0.22f, cy - u * 0.3f);
        tri.LineTo(cx + u * 0.32f, cy);
        tri.LineTo(cx - u * 0.22f, cy + u * 0.3f);
        tri.Close();
        using var j = Stroke(color, u * 0.1f);
        using var p = Soft(color);
        c.DrawPath(tri, j);
        c.DrawPath(tri, p);
    }

    private static void Film(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor mark)
    {
        using var p = Soft(color);
        c.DrawRoundRect(new SKRect(cx - u * 0.4f, cy - u * 0.28f, cx + u * 0.4f, cy + u * 0.28f), u * 0.1f, u * 0.1f, p);
        using var tri = new SKPath();
        tri.MoveTo(cx - u * 0.1f, cy - u * 0.15f);
        tri.LineTo(cx + u * 0.17f, cy);
        tri.LineTo(cx - u * 0.1f, cy + u * 0.15f);
        tri.Close();
        using var m = Fill(mark);
        c.DrawPath(tri, m);
    }

    private static void Trophy(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor edge)
    {
        using var p = Soft(color);
        using var handles = Stroke(Darker(color, 0.85f), u * 0.06f);
        // Each handle is half an oval: 90 to 270 degrees is the left half, -90 to 90 the right.
        // Their ends lie 0.26u from the centre, in line with the cup's rim, and the cup is drawn
        // later to cover the inner edge.
        c.DrawArc(new SKRect(cx - u * 0.4f, cy - u * 0.3f, cx - u * 0.12f, cy + u * 0.02f), 90, 180, false, handles);
        c.DrawArc(new SKRect(cx + u * 0.12f, cy - u * 0.3f, cx + u * 0.4f, cy + u * 0.02f), -90, 180, false, handles);
        using var cup = new SKPath();
        cup.MoveTo(cx - u * 0.26f, cy - u * 0.34f);
        cup.LineTo(cx + u * 0.26f, cy - u * 0.34f);
        cup.CubicTo(cx + u * 0.26f, cy + u * 0.05f, cx + u * 0.1f, cy + u * 0.1f, cx, cy + u * 0.1f);
        cup.CubicTo(cx - u * 0.1f, cy + u * 0.1f, cx - u * 0.26f, cy + u * 0.05f, cx - u * 0.26f, cy - u * 0.34f);
        c.DrawPath(cup, p);
        c.DrawRect(new SKRect(cx - u * 0.05f, cy + u * 0.08f, cx + u * 0.05f, cy + u * 0.24f), p);
        c.DrawRoundRect(new SKRect(cx - u * 0.2f, cy + u * 0.22f, cx + u * 0.2f, cy + u * 0.34f), u * 0.04f, u * 0.04f, p);
        StarPath(c, cx, cy - u * 0.15f, u * 0.11f, edge, Darker(color, 0.8f));
    }

    private static void Gift(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor ribbon)
    {
        using var p = Soft(color);
        c.DrawRoundRect(new SKRect(cx - u * 0.32f, cy - u * 0.06f, cx + u * 0.32f, cy + u * 0.34f), u * 0.06f, u * 0.06f, p);
        // The lid overlaps the box by 0.04u so no seam shows, and the ribbon comes after both
        // because it runs over them.
        c.DrawRoundRect(new SKRect(cx - u * 0.38f, cy - u * 0.2f, cx + u * 0.38f, cy - u * 0.02f), u * 0.06f, u * 0.06f, p);
        using var r = Fill(ribbon);
        c.DrawRect(new SKRect(cx - u * 0.06f, cy - u * 0.2f, cx + u * 0.06f, cy + u * 0.34f), r);
        using var loop = Stroke(ribbon, u * 0.07f);
        c.DrawOval(new SKRect(cx - u * 0.26f, cy - u * 0.38f, cx - u * 0.02f, cy - u * 0.2f), loop);
        c.DrawOval(new SKRect(cx + u * 0.02f, cy - u * 0.38f, cx + u * 0.26f, cy - u * 0.2f), loop);
    }

    private static void Calendar(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor top)
    {
        var body = new SKRect(cx - u * 0.34f, cy - u * 0.28f, cx + u * 0.34f, cy + u * 0.34f);
        using var p = Soft(color);
        c.DrawRoundRect(body, u * 0.08f, u * 0.08f, p);
        using var t = Fill(top);
        c.Save();
        // The header band is a plain rectangle, so the clip gives it the body's rounded top
        // corners. Restore must come before the rings, which start 0.08u above the body and would
        // otherwise be cut off.
        c.ClipRoundRect(new SKRoundRect(body, u * 0.08f, u * 0.08f), antialias: true);
        c.DrawRect(new SKRect(body.Left, body.Top, body.Right, body.Top + u * 0.16f), t);
        c.Restore();
        using var ring = Stroke(Darker(top, 0.75f), u * 0.06f);
        c.DrawLine(cx - u * 0.16f, cy - u * 0.36f, cx - u * 0.16f, cy - u * 0.22f, ring);
        c.DrawLine(cx + u * 0.16f, cy - u * 0.36f, cx + u * 0.16f, cy - u * 0.22f, ring);
        Paw(c, cx, cy + u * 0.1f, u * 0.13f, top);
    }

    private static void Gear(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor hole)
    {
        using var p = Soft(color);
        using var tooth = Stroke(color, u * 0.12f);
        tooth.StrokeCap = SKStrokeCap.Round;
        // Eight teeth, 45 degrees apart, run from 0.22u to 0.34u, and the round cap carries them
        // to 0.4u. The disc of radius 0.26u is drawn afterwards to hide their inner ends.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            c.DrawLine(cx + MathF.Cos(a) * u * 0.22f, cy + MathF.Sin(a) * u * 0.22f, cx + MathF.Cos(a) * u * 0.34f, cy + MathF.Sin(a) * u * 0.34f, tooth);
        }
        c.DrawCircle(cx, cy, u * 0.26f, p);
        using var h = Fill(hole);
        c.DrawCircle(cx, cy, u * 0.1f, h);
    }

    private static void Bow(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor knot)
    {
        using var p = Soft(color);
        using var left = new SKPath();
        left.MoveTo(cx, cy);
        left.CubicTo(cx - u * 0.2f, cy - u * 0.4f, cx - u * 0.46f, cy - u * 0.2f, cx - u * 0.4f, cy + u * 0.02f);
        left.CubicTo(cx - u * 0.36f, cy + u * 0.24f, cx - u * 0.16f, cy + u * 0.16f, cx, cy);
        using var right = new SKPath();
        right.MoveTo(cx, cy);
        right.CubicTo(cx + u * 0.2f, cy - u * 0.4f, cx + u * 0.46f, cy - u * 0.2f, cx + u * 0.4f, cy + u * 0.02f);
        right.CubicTo(cx + u * 0.36f, cy + u * 0.24f, cx + u * 0.16f, cy + u * 0.16f, cx, cy);
        c.DrawPath(left, p);
        c.DrawPath(right, p);
        using var k = Fill(knot);
        c.DrawCircle(cx, cy, u * 0.1f, k);
    }

    private static void Music(SKCanvas c, float cx, float cy, float u, SKColor color)
    {
        using var p = Soft(color);
        using var stem = Stroke(color, u * 0.08f);
        // Each stem stands half its width, 0.04u, inside the right edge of its note head, so the
        // two edges end flush.
        c.DrawLine(cx - u * 0.08f, cy + u * 0.2f, cx - u * 0.08f, cy - u * 0.3f, stem);
        c.DrawLine(cx + u * 0.26f, cy + u * 0.12f, cx + u * 0.26f, cy - u * 0.38f, stem);
        c.DrawLine(cx - u * 0.08f, cy - u * 0.3f, cx + u * 0.26f, cy - u * 0.38f, stem);
        c.DrawOval(new SKRect(cx - u * 0.32f, cy + u * 0.1f, cx - u * 0.04f, cy + u * 0.32f), p);
        c.DrawOval(new SKRect(cx + u * 0.02f, cy + u * 0.02f, cx + u * 0.3f, cy + u * 0.24f), p);
    }

    private static void Speaker(SKCanvas c, float cx, float cy, float u, SKColor color)
    {
        using var p = Soft(color);
        using var body = new SKPath();
        body.MoveTo(cx - u * 0.36f, cy - u * 0.12f);
        body.LineTo(cx - u * 0.18f, cy - u * 0.12f);
        body.LineTo(cx + u * 0.04f, cy - u * 0.32f);
        body.LineTo(cx + u * 0.04f, cy + u * 0.32f);
        body.LineTo(cx - u * 0.18f, cy + u * 0.12f);
        body.LineTo(cx - u * 0.36f, cy + u * 0.12f);
        body.Close();
        c.DrawPath(body, p);
        using var wave = Stroke(color, u * 0.06f);
        c.DrawArc(new SKRect(cx - u * 0.06f, cy - u * 0.16f, cx + u * 0.26f, cy + u * 0.16f), -50, 100, false, wave);
        c.DrawArc(new SKRect(cx - u * 0.14f, cy - u * 0.3f, cx + u * 0.4f, cy + u * 0.3f), -50, 100, false, wave);
    }

    private static void Medal(SKCanvas c, float cx, float cy, float u, SKColor color, SKColor ribbon)
    {
        using var r = Fill(ribbon);
        using var band = new SKPath();
        band.MoveTo(cx - u * 0.26f, cy - u * 0.44f);
        band.LineTo(cx - u * 0.08f, cy - u * 0.44f);
        band.LineTo(cx + u * 0.08f, cy - u * 0.06f);
        band.LineTo(cx - u * 0.08f, cy - u * 0.02f);
        band.Close();
        band.MoveTo(cx + u * 0.26f, cy - u * 0.44f);
        band.LineTo(cx + u * 0.08f, cy - u * 0.44f);
        band.LineTo(cx - u * 0.08f, cy - u * 0.06f);
        band.LineTo(cx + u * 0.08f, cy - u * 0.02f);
        band.Close();
        c.DrawPath(band, r);
        // The darker disc hides the ribbon's lower ends and, with a radius 0.06u larger than the
        // face drawn next, stays visible as a rim.
        using (var s = Soft(Darker(color, 0.85f)))
        {
            c.DrawCircle(cx, cy + u * 0.14f, u * 0.3f, s);
        }
        using (var p = Fill(color))
        {
            // The shader replaces the paint's plain colour. Its centre sits to the upper left as a
            // highlight; the face's farthest edge is about 0.38u away, so the blend of 0.4u spans
            // the whole face.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - u * 0.1f, cy + u * 0.04f), u * 0.4f, new[] { Lighter(color, 0.45f), color }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy + u * 0.14f, u * 0.24f, p);
        }
        StarPath(c, cx, cy + u * 0.14f, u * 0.12f, Lighter(color, 0.6f), Darker(color, 0.75f));
    }

    private static void Grid(SKCanvas c, float cx, float cy, float u, SKColor color)
    {
        using var p = Soft(color);
        // Two tiles and a gap make a block 0.58u wide, centred on the icon. With u = 100 and cx =
        // 50, the columns cover x = 21 to 47 and 53 to 79.
        float s = u * 0.26f, g = u * 0.06f;
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                float x = cx - s - g / 2 + i * (s + g), y = cy - s - g / 2 + j * (s + g);
                c.DrawRoundRect(new SKRect(x, y, x + s, y + s), u * 0.06f, u * 0.06f, p);
            }
        }
    }
}
