/*
 * Draws the small pictures of the interface with Skia calls, each method filling a canvas area of
 * w by h pixels. Most sizes are fractions of the area or of its shorter side, so a picture scales
 * with the area, while margins and some line widths are fixed pixels. Shapes are painted back to
 * front, so the order of the calls decides what covers what. Paw, StarPath and EarPair are shared
 * shapes that take a centre and a radius, and y grows downwards throughout. The paints come from
 * the class's helpers and are disposed by the method that asked for them.
 */
using SkiaSharp;

namespace Mewpan.Content.UI;

internal static partial class UiArt
{
    private static void Coin(SKCanvas c, int w, int h)
    {
        // The margin of 4 pixels makes the radius 46 on a 100 by 100 area.
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) / 2f - 4;
        var gold = new SKColor(0xFF, 0xC8, 0x4A);
        using (var s = Shadowed(new SKColor(0xE8, 0x9E, 0x2A), 3, 3, 60))
        {
            // The darker disc sits 2 pixels low and the face below sits 1 pixel high, so the rim
            // looks thicker at the bottom: with radius 46 about 9.4 pixels show there and 3.4 at
            // the top.
            c.DrawCircle(cx, cy + 2, r, s);
        }
        using (var p = Fill(gold))
        {
            // The gradient starts up and left of the centre, which puts the highlight there;
            // beyond its radius Clamp keeps plain gold.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.3f, new[] { new SKColor(0xFF, 0xEE, 0xA0), gold }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy - 1, r * 0.86f, p);
        }
        Paw(c, cx, cy, r * 0.5f, new SKColor(0xE0, 0x95, 0x30));
    }

    private static void Badge(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        var r = Inner(w, h, 8);
        using (var p = Shadowed(color, 4, 4, 60))
        {
            // A corner radius of half the height turns both ends into half circles.
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        }
        using var o = Stroke(edge, 4);
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, o);
        float s = r.Height * 0.34f;
        // Half the height in from the left is the centre of the left half circle, so the star sits
        // evenly in the rounded end.
        StarPath(c, r.Left + r.Height * 0.5f, r.MidY, s, new SKColor(0xFF, 0xE2, 0x8F), edge);
    }

    private static void Dot(SKCanvas c, int w, int h, SKColor color)
    {
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) / 2f - 2;
        using (var white = Fill(SKColors.White))
        {
            c.DrawCircle(cx, cy, r, white);
        }
        using var p = Fill(color);
        // The smaller disc leaves a white ring of 28% of the radius: about 5 pixels for a 40 pixel
        // dot, whose radius is 18.
        c.DrawCircle(cx, cy, r * 0.72f, p);
    }

    private static void Lock(SKCanvas c, int w, int h, SKColor color)
    {
        float u = Math.Min(w, h);
        var body = new SKRect(w / 2f - u * 0.32f, h * 0.44f, w / 2f + u * 0.32f, h * 0.92f);
        using (var shackle = Stroke(Darker(color, 0.75f), u * 0.1f))
        {
            // Angles run clockwise from the right, so 180 degrees from 180 gives the upper half of
            // the oval. It ends at the oval's middle, 0.37 of the height, where the two straight
            // legs begin.
            c.DrawArc(new SKRect(w / 2f - u * 0.2f, h * 0.12f, w / 2f + u * 0.2f, h * 0.62f), 180, 180, false, shackle);
            // The legs run down to 0.5 of the height, past the body's top at 0.44. The body is
            // drawn afterwards and covers their ends.
            c.DrawLine(w / 2f - u * 0.2f, h * 0.37f, w / 2f - u * 0.2f, h * 0.5f, shackle);
            c.DrawLine(w / 2f + u * 0.2f, h * 0.37f, w / 2f + u * 0.2f, h * 0.5f, shackle);
        }
        using (var p = Shadowed(color, 3, 3, 60))
        {
            c.DrawRoundRect(body, u * 0.1f, u * 0.1f, p);
        }
        using var hole = Fill(Darker(color, 0.6f));
        // The keyhole is a disc with a narrow slot beneath it; the slot starts at the body's
        // middle, inside the disc, so that no gap shows.
        c.DrawCircle(w / 2f, body.MidY - u * 0.03f, u * 0.07f, hole);
        c.DrawRect(new SKRect(w / 2f - u * 0.025f, body.MidY, w / 2f + u * 0.025f, body.MidY + u * 0.12f), hole);
    }

    private static void Toggle(SKCanvas c, int w, int h, SKColor color, bool on)
    {
        var r = new SKRect(4, 4, w - 4, h - 6);
        using (var p = Shadowed(on ? color : new SKColor(0xE6, 0xDD, 0xD8), 3, 3, 45))
        {
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        }
        // The knob keeps 6 pixels from the track's edge. At a height of 60 the track is 50 high
        // and the knob's radius 19; the height must be above 22 for the radius to be positive.
        float kr = r.Height / 2 - 6;
        // In both positions the knob shares its centre with the rounded end of the track: half the
        // track's height in from the right when on, from the left when off.
        float kx = on ? r.Right - kr - 6 : r.Left + kr + 6;
        using var knob = Shadowed(SKColors.White, 2, 2, 60);
        c.DrawCircle(kx, r.MidY, kr, knob);
        if (on)
        {
            Paw(c, kx, r.MidY, kr * 0.55f, Alpha(color, 200));
        }
    }

    /// <summary>
    /// One shape in two looks: inset gives a flat fill with an outline, otherwise the fill fades
    /// from lighter at the top to the plain colour, with a pale strip of gloss and no outline.
    /// </summary>
    private static void Pill(SKCanvas c, int w, int h, SKColor color, SKColor edge, bool inset)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        using (var p = Fill(color))
        {
            if (!inset)
            {
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { Lighter(color, 0.3f), color }, SKShaderTileMode.Clamp);
            }
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        }
        if (inset)
        {
            using var o = Stroke(edge, 3);
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, o);
        }
        else
        {
            using var gloss = Fill(new SKColor(255, 255, 255, 80));
            // The strip spans only the straight part between the round ends. A 40 by 40 pill has
            // none, since both sides fall on x = 20, so the width test below skips it.
            var g = new SKRect(r.Left + r.Height / 2, r.Top + 3, r.Right - r.Height / 2, r.Top + r.Height * 0.38f);
            if (g.Width > 0)
            {
                c.DrawRoundRect(g, g.Height / 2, g.Height / 2, gloss);
            }
        }
    }

    private static void Grip(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        // The 6 pixel margin leaves room for the outline, which reaches 2 pixels beyond the
        // radius.
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) / 2f - 6;
        using (var p = Shadowed(SKColors.White, 3, 4, 70))
        {
            c.DrawCircle(cx, cy, r, p);
        }
        using (var o = Stroke(edge, 4))
        {
            c.DrawCircle(cx, cy, r, o);
        }
        Paw(c, cx, cy, r * 0.6f, color);
    }

    private static void Input(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        var r = new SKRect(4, 4, w - 4, h - 6);
        using (var p = Shadowed(color, 2, 3, 35))
        {
            c.DrawRoundRect(r, 22, 22, p);
        }
        using var o = Stroke(edge, 4);
        // The corner radius is a fixed 22 pixels, so corners look alike on fields of different
        // height. Half of the 4 pixel line lies outside the rectangle, still within the 4 pixel
        // margin.
        c.DrawRoundRect(r, 22, 22, o);
    }

    private static void Toast(SKCanvas c, int w, int h, SKColor color)
    {
        var r = Inner(w, h);
        using var p = Shadowed(color, 5, 6, 70);
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
    }

    /// <summary>A paw print: a big pad and four toe beans.</summary>
    internal static void Paw(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = Fill(color);
        // DrawOval takes a centre and two radii. The parts reach 0.82 r to the sides, 0.87 r up
        // and 0.74 r down, so the print stays within r of its centre in each direction.
        c.DrawOval(cx, cy + r * 0.32f, r * 0.52f, r * 0.42f, p);
        c.DrawOval(cx - r * 0.62f, cy - r * 0.22f, r * 0.2f, r * 0.26f, p);
        c.DrawOval(cx - r * 0.24f, cy - r * 0.6f, r * 0.21f, r * 0.27f, p);
        c.DrawOval(cx + r * 0.24f, cy - r * 0.6f, r * 0.21f, r * 0.27f, p);
        c.DrawOval(cx + r * 0.62f, cy - r * 0.22f, r * 0.2f, r * 0.26f, p);
    }

    // Two triangles mirrored about x = cx, left then right; each point is (out from cx, up from cy) in units of r.
    private static void EarPair(SKPath path, float cx, float cy, float r, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d)
    {
        // The side factor is -1, then 1, and flips only the x offsets.
        for (int side = -1; side <= 1; side += 2)
        {
            path.MoveTo(cx + side * r * a.X, cy - r * a.Y);
            path.LineTo(cx + side * r * b.X, cy - r * b.Y);
            path.LineTo(cx + side * r * d.X, cy - r * d.Y);
            path.Close();
        }
    }

    private static void Cat(SKCanvas c, int w, int h, SKColor fur, SKColor inner)
    {
        // The centre lies below the middle to make room for the ears, which rise 1.45 r. On 100 by
        // 100 r is 36 and the centre is at 56, so the ear tips end about 4 pixels from the top.
        float cx = w / 2f, cy = h * 0.56f, r = Math.Min(w, h) * 0.36f;
        var ink = new SKColor(0x4B, 0x3A, 0x3A);
        using (var p = Shadowed(fur, 4, 5, 50))
        {
            using var head = new SKPath();
            head.AddOval(new SKRect(cx - r * 1.12f, cy - r * 0.9f, cx + r * 1.12f, cy + r * 0.92f));
            EarPair(head, cx, cy, r, (1.0f, 0.3f), (0.86f, 1.45f), (0.25f, 0.82f));
            c.DrawPath(head, p);
        }
        using (var ear = Fill(inner))
        {
            using var e = new SKPath();
            EarPair(e, cx, cy, r, (0.82f, 0.55f), (0.8f, 1.18f), (0.42f, 0.78f));
            c.DrawPath(e, ear);
            // The cheeks reuse the paint of the inner ears, so both change with one colour.
            c.DrawOval(cx - r * 0.62f, cy + r * 0.22f, r * 0.17f, r * 0.1f, ear);
            c.DrawOval(cx + r * 0.62f, cy + r * 0.22f, r * 0.17f, r * 0.1f, ear);
        }
        using (var eye = Fill(ink))
        {
            c.DrawOval(cx - r * 0.4f, cy - r * 0.05f, r * 0.11f, r * 0.15f, eye);
            c.DrawOval(cx + r * 0.4f, cy - r * 0.05f, r * 0.11f, r * 0.15f, eye);
        }
        using (var shine = Fill(SKColors.White))
        {
            // Both highlights are shifted 0.04 r to the right of their eye, not mirrored, so the
            // light seems to come from one side.
            c.DrawCircle(cx - r * 0.36f, cy - r * 0.11f, r * 0.04f, shine);
            c.DrawCircle(cx + r * 0.44f, cy - r * 0.11f, r * 0.04f, shine);
        }
        using (var nose = Fill(new SKColor(0xFF, 0x92, 0x75)))
        {
            using var n = new SKPath();
            n.MoveTo(cx - r * 0.09f, cy + r * 0.13f);
            n.LineTo(cx + r * 0.09f, cy + r * 0.13f);
            n.LineTo(cx, cy + r * 0.24f);
            n.Close();
            c.DrawPath(n, nose);
        }
        // The minimum width keeps the mouth visible on small icons: with r = 36 the fraction gives
        // 1.8, so 2 is used.
        using var line = Stroke(ink, Math.Max(2, r * 0.05f));
        // A sweep from 0 to 180 degrees is the lower half of each oval. The two halves meet at cx,
        // just under the tip of the nose, and form the mouth.
        c.DrawArc(new SKRect(cx - r * 0.2f, cy + r * 0.14f, cx, cy + r * 0.38f), 0, 180, false, line);
        c.DrawArc(new SKRect(cx, cy + r * 0.14f, cx + r * 0.2f, cy + r * 0.38f), 0, 180, false, line);
        using var whisker = Stroke(Alpha(ink, 140), Math.Max(1.5f, r * 0.03f));
        // The same two whiskers are drawn on each side: the upper one rises outwards, the lower
        // one falls.
        for (int s = -1; s <= 1; s += 2)
        {
            c.DrawLine(cx + s * r * 0.55f, cy + r * 0.2f, cx + s * r * 1.2f, cy + r * 0.08f, whisker);
            c.DrawLine(cx + s * r * 0.55f, cy + r * 0.3f, cx + s * r * 1.2f, cy + r * 0.36f, whisker);
        }
    }

    private static void Hand(SKCanvas c, int w, int h, SKColor fill, SKColor cuff)
    {
        // A cartoon hand pointing up with its index finger: white glove, brown outline, pink cuff.
        var ink = new SKColor(0x7A, 0x46, 0x36);
        // Coordinates are written for a width of 200 and scaled by u; h is not read. The drawing
        // reaches down to 240 units plus half the outline, so a width of 100 needs a height of
        // about 122.
        float u = w / 200f;
        using var path = new SKPath();
        // The tall narrow shape is the raised finger, the wide one the palm; of the ovals, two are
        // knuckles on top and the last is the thumb at the left.
        path.AddRoundRect(new SKRoundRect(new SKRect(62 * u, 8 * u, 100 * u, 130 * u), 19 * u, 19 * u));
        path.AddRoundRect(new SKRoundRect(new SKRect(40 * u, 96 * u, 170 * u, 200 * u), 34 * u, 34 * u));
        path.AddOval(new SKRect(98 * u, 86 * u, 138 * u, 126 * u));
        path.AddOval(new SKRect(126 * u, 92 * u, 164 * u, 130 * u));
        path.AddOval(new SKRect(18 * u, 112 * u, 66 * u, 160 * u));
        // Simplify merges the overlapping parts, so that the outline runs only around the outside.
        // It gives null when it fails, and then the unmerged path is used.
        using var union = path.Simplify() ?? path;
        using (var p = Shadowed(fill, 5 * u, 6 * u, 70))
        {
            c.DrawPath(union, p);
        }
        using (var o = Stroke(ink, 5 * u))
        {
            c.DrawPath(union, o);
            // Two short strokes below the knuckles separate the curled fingers.
            c.DrawLine(104 * u, 122 * u, 104 * u, 140 * u, o);
            c.DrawLine(134 * u, 126 * u, 134 * u, 142 * u, o);
        }
        // The cuff starts at 196 units, above the palm's lower edge at 200, and is painted later,
        // so it hides that edge and its outline.
        var band = new SKRect(48 * u, 196 * u, 164 * u, 240 * u);
        using (var b = Fill(cuff))
        {
            c.DrawRoundRect(band, 14 * u, 14 * u, b);
        }
        using (var o = Stroke(ink, 5 * u))
        {
            c.DrawRoundRect(band, 14 * u, 14 * u, o);
        }
        Paw(c, band.MidX, band.MidY + 1 * u, 13 * u, SKColors.White);
    }

    private static void StarPath(SKCanvas c, float cx, float cy, float r, SKColor color, SKColor edge)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten points lie 36 degrees apart, starting at -90 degrees, which is straight up. Even
            // points use the full radius and odd ones 0.48 of it, giving five tips with a notch
            // between each two.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.48f;
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(pt);
            }
            else
            {
                path.LineTo(pt);
            }
        }
        path.Close();
        using (var p = Fill(color))
        {
            c.DrawPath(path, p);
        }
        using var o = Stroke(edge, Math.Max(2, r * 0.1f));
        c.DrawPath(path, o);
    }

    /// <summary>
    /// A star reaches a full radius up but only about 0.81 of it down, so its centre is lowered by
    /// 2 pixels to look balanced.
    /// </summary>
    private static void Star(SKCanvas c, int w, int h, SKColor color, SKColor edge) => StarPath(c, w / 2f, h / 2f + 2, Math.Min(w, h) / 2f - 6, color, edge);

    private static void Heart(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        float u = Math.Min(w, h) / 2f - 4, cx = w / 2f, cy = h / 2f;
        using var path = new SKPath();
        path.MoveTo(cx, cy + u * 0.85f);
        // The left curve climbs from the bottom tip to the notch between the lobes; the right one
        // mirrors its control points and returns to the tip, closing the outline.
        path.CubicTo(cx - u * 1.3f, cy - u * 0.1f, cx - u * 0.6f, cy - u * 1.1f, cx, cy - u * 0.4f);
        path.CubicTo(cx + u * 0.6f, cy - u * 1.1f, cx + u * 1.3f, cy - u * 0.1f, cx, cy + u * 0.85f);
        using (var p = Shadowed(color, 3, 3, 50))
        {
            c.DrawPath(path, p);
        }
        using var o = Stroke(edge, 3);
        c.DrawPath(path, o);
    }

    private static void Fish(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        float cx = w * 0.45f, cy = h / 2f, rx = w * 0.32f, ry = h * 0.26f;
        using var p = Shadowed(color, 3, 3, 50);
        c.DrawOval(cx, cy, rx, ry, p);
        using var tail = new SKPath();
        // The tail starts inside the body, at 0.85 of its half width, so no gap shows between
        // them. On a width of 100 it starts at about 72 and the body ends at 77.
        tail.MoveTo(cx + rx * 0.85f, cy);
        tail.LineTo(w - 6, cy - ry);
        tail.LineTo(w - 6, cy + ry);
        tail.Close();
        c.DrawPath(tail, p);
        using var eye = Fill(edge);
        // The eye lies on the side away from the tail, so the fish faces left.
        c.DrawCircle(cx - rx * 0.5f, cy - ry * 0.15f, ry * 0.16f, eye);
    }

    private static void Check(SKCanvas c, int w, int h, SKColor color)
    {
        using var s = Stroke(color, Math.Min(w, h) * 0.14f);
        // Both strokes share the low point at 0.42 of the width and 0.72 of the height, so
        // changing it in one call means changing it in the other.
        c.DrawLine(w * 0.22f, h * 0.52f, w * 0.42f, h * 0.72f, s);
        c.DrawLine(w * 0.42f, h * 0.72f, w * 0.8f, h * 0.3f, s);
    }
}
