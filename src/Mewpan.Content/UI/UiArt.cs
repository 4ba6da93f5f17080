/*
 * Turns an art name, a size and two colours into a new bitmap. Draw picks the drawing method by
 * name and falls back to the item and menu drawers; Kinds is the matching list of names, which the
 * package builder uses to reject unknown art before anything is drawn. The drawing methods share
 * small paint and colour helpers and mostly work in layers: a shadowed base first, then the face,
 * then gloss, outline or marks.
 */
using SkiaSharp;

namespace Mewpan.Content.UI;

/// <summary>
/// The UI's art, drawn while building in the loading screen's style: pastel colours, round
/// corners, soft shadows and cat motifs. Each kind draws at the size the package asks for.
/// </summary>
internal static partial class UiArt
{
    /// <summary>Margin around shadowed shapes, so the shadow is not cut.</summary>
    public const int ShadowPad = 14;

    /// <summary>
    /// Null until Kinds is first read. Afterwards every reader gets this same array, so callers
    /// must not change it.
    /// </summary>
    private static string[]? s_kinds;

    // Built on first use: the item kinds and menu icons live in other parts of this class.
    public static string[] Kinds => s_kinds ??= BaseKinds.Concat(ItemKinds).Concat(MenuIcons).ToArray();

    /// <summary>
    /// Each name needs a case in Draw, since a name listed here but not drawn passes the package
    /// check and then throws.
    /// </summary>
    private static readonly string[] BaseKinds =
    {
        "button", "panel", "card", "round", "close", "tab_on", "tab_off", "cell", "coin", "badge", "dot", "lock",
        "toggle_on", "toggle_off", "track", "fill", "grip", "input", "toast", "cat", "paw", "hand", "star", "heart", "fish", "check",
    };

    /// <summary>
    /// The caller owns the returned bitmap and has to dispose it, as UiPackageBuilder.Write does.
    /// </summary>
    public static SKBitmap Draw(string kind, int w, int h, SKColor color, SKColor color2)
    {
        // Only the bitmap is raised to at least 1 by 1; the drawing methods still receive w and h
        // as given.
        var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, w), Math.Max(1, h), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        switch (kind)
        {
            case "button": Button(canvas, w, h, color, color2); break;
            case "panel": Panel(canvas, w, h, color, color2, 44); break;
            case "card": Panel(canvas, w, h, color, color2, 28); break;
            case "round": Round(canvas, w, h, color, color2); break;
            case "close": Close(canvas, w, h, color, color2); break;
            case "tab_on": Tab(canvas, w, h, color, color2, true); break;
            case "tab_off": Tab(canvas, w, h, color, color2, false); break;
            case "cell": Cell(canvas, w, h, color, color2); break;
            case "coin": Coin(canvas, w, h); break;
            case "badge": Badge(canvas, w, h, color, color2); break;
            case "dot": Dot(canvas, w, h, color); break;
            case "lock": Lock(canvas, w, h, color); break;
            case "toggle_on": Toggle(canvas, w, h, color, true); break;
            case "toggle_off": Toggle(canvas, w, h, color, false); break;
            case "track": Pill(canvas, w, h, color, color2, inset: true); break;
            case "fill": Pill(canvas, w, h, color, color2, inset: false); break;
            case "grip": Grip(canvas, w, h, color, color2); break;
            case "input": Input(canvas, w, h, color, color2); break;
            case "toast": Toast(canvas, w, h, color); break;
            case "cat": Cat(canvas, w, h, color, color2); break;
            case "paw": Paw(canvas, w / 2f, h / 2f, Math.Min(w, h) / 2f, color); break;
            case "hand": Hand(canvas, w, h, color, color2); break;
            case "star": Star(canvas, w, h, color, color2); break;
            case "heart": Heart(canvas, w, h, color, color2); break;
            case "fish": Fish(canvas, w, h, color, color2); break;
            case "check": Check(canvas, w, h, color); break;
            default:
                // The item drawer is asked first and MenuIcon only if that returns false, so a
                // name known to both would be drawn as an item.
                if (!DrawItem(canvas, kind, w, h, color, color2) && !MenuIcon(canvas, kind, w, h, color, color2))
                {
                    throw new ArgumentException($"unknown art '{kind}'");
                }
                break;
        }
        canvas.Flush();
        return bmp;
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The filter draws the shape together with its shadow, so one draw call gives both. The blur
    /// is a sigma, and the shadow spreads visibly further than that many pixels. Like Fill and
    /// Stroke, this returns a new paint that the caller disposes.
    /// </summary>
    private static SKPaint Shadowed(SKColor c, float dy = 6, float blur = 6, byte alpha = 60)
    {
        var p = Fill(c);
        p.ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, new SKColor(120, 70, 50, alpha));
        return p;
    }

    /// <summary>
    /// Scales each channel towards black and drops the fraction; k must stay within 0 to 1 for the
    /// result to fit a byte. Alpha is kept.
    /// </summary>
    private static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction k of its way to 255: a channel of 100 with k = 0.25 becomes
    /// 138.75, stored as 138.
    /// </summary>
    private static SKColor Lighter(SKColor c, float k) => new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    private static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>
    /// The bottom margin is larger than the top one because shadows fall downwards. With the
    /// default pad, 200 by 100 gives left 14, top 8.4, right 186 and bottom 80.4.
    /// </summary>
    private static SKRect Inner(int w, int h, float pad = ShadowPad) => new(pad, pad * 0.6f, w - pad, h - pad * 1.4f);

    private static void Button(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        var r = Inner(w, h);
        // Half the height gives fully round ends: a button 100 high has a 72 high shape and radius
        // 36. The cap of 44 takes over once the shape is taller than 88.
        float radius = Math.Min(r.Height / 2f, 44f);
        using (var shadow = Shadowed(Darker(color, 0.82f), 7, 7, 70))
        {
            c.DrawRoundRect(r, radius, radius, shadow);
        }
        // The face stops 9 pixels short of the darker base, which shows below it as a raised edge.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 9);
        using (var p = Fill(color))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), new[] { Lighter(color, 0.25f), color }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(face, radius, radius, p);
        }
        using (var gloss = Fill(new SKColor(255, 255, 255, 90)))
        {
            var g = new SKRect(face.Left + radius * 0.6f, face.Top + 7, face.Right - radius * 0.6f, face.Top + 7 + face.Height * 0.28f);
            c.DrawRoundRect(g, g.Height / 2, g.Height / 2, gloss);
        }
        using var outline = Stroke(Alpha(edge, 160), 3);
        c.DrawRoundRect(r, radius, radius, outline);
    }

    private static void Panel(SKCanvas c, int w, int h, SKColor color, SKColor border, float radius)
    {
        var r = Inner(w, h);
        using (var shadow = Shadowed(color, 8, 9, 55))
        {
            c.DrawRoundRect(r, radius, radius, shadow);
        }
        using (var edge = Stroke(border, 5))
        {
            var e = new SKRect(r.Left + 9, r.Top + 9, r.Right - 9, r.Bottom - 9);
            // Dashes are 14 long with gaps of 10, but the round caps of the 5 wide stroke add 2.5
            // at each end, so the visible gap is about 5.
            edge.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0);
            c.DrawRoundRect(e, radius - 8, radius - 8, edge);
        }
    }

    private static void Round(SKCanvas c, int w, int h, SKColor color, SKColor edge)
    {
        float cx = w / 2f, cy = h / 2f - 3, rad = Math.Min(w, h) / 2f - ShadowPad;
        using (var shadow = Shadowed(Darker(color, 0.84f), 6, 6, 70))
        {
            c.DrawCircle(cx, cy + 4, rad, shadow);
        }
        using (var p = Fill(color))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - rad * 0.3f, cy - rad * 0.4f), rad * 1.4f, new[] { Lighter(color, 0.35f), color }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, rad, p);
        }
        using var o = Stroke(Alpha(edge, 170), 3);
        c.DrawCircle(cx, cy, rad, o);
    }

    private static void Close(SKCanvas c, int w, int h, SKColor color, SKColor mark)
    {
        Round(c, w, h, color, Darker(color, 0.7f));
        // Repeats the centre that Round uses, including the 3 pixel lift; change both together or
        // the cross sits off centre.
        float cx = w / 2f, cy = h / 2f - 3, k = Math.Min(w, h) * 0.16f;
        using var x = Stroke(mark, Math.Min(w, h) * 0.09f);
        c.DrawLine(cx - k, cy - k, cx + k, cy + k, x);
        c.DrawLine(cx + k, cy - k, cx - k, cy + k, x);
    }

    private static void Tab(SKCanvas c, int w, int h, SKColor color, SKColor edge, bool on)
    {
        // The shape runs to the bitmap's bottom edge without a margin, and an unselected tab
        // starts 10 pixels lower, so it looks shorter.
        var r = new SKRect(4, on ? 2 : 12, w - 4, h);
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(r, 26, 26));
        using (var p = on ? Shadowed(color, 3, 4, 45) : Fill(Alpha(color, 200)))
        {
            c.DrawPath(path, p);
        }
        if (on)
        {
            using var e = Stroke(edge, 4);
            c.DrawLine(r.Left + 30, r.Bottom - 6, r.Right - 30, r.Bottom - 6, e);
        }
    }

    private static void Cell(SKCanvas c, int w, int h, SKColor color, SKColor accent)
    {
        var r = Inner(w, h, 8);
        using (var p = Shadowed(color, 4, 4, 40))
        {
            c.DrawRoundRect(r, 24, 24, p);
        }
        using (var a = Fill(accent))
        {
            c.Save();
            // The accent stripe is 16 wide and the corner radius 24, so without the clip its
            // square corners would stick out of the cell.
            c.ClipRoundRect(new SKRoundRect(r, 24, 24), antialias: true);
            c.DrawRect(new SKRect(r.Left, r.Top, r.Left + 16, r.Bottom), a);
            c.Restore();
        }
        Paw(c, r.Right - r.Height * 0.45f, r.MidY, r.Height * 0.22f, Alpha(accent, 110));
    }
}
