/*
 * Paints small pictures with Skia calls, chosen by a string key and tinted with one or two caller
 * colours. DrawItem is the way in: it works out a centre and a unit radius from the canvas size,
 * then hands over to one painter for the key. Most icon painters place everything as fractions of
 * that unit, so they scale with the canvas, while the box, ribbon and calendar painters work from
 * width and height. Painters layer from back to front, so the order of their draw calls decides
 * what is hidden. No state is kept between calls, and paints and paths are disposed where they are
 * used.
 */
using SkiaSharp;

namespace Mewpan.Content.UI;

// The collection's icons (cats, clothes, pots, plates, foods) and the parts of the gift-box puppet.
internal static partial class UiArt
{
    /// <summary>
    /// Each key here has a matching case in DrawItem, and the match is exact and case-sensitive. A
    /// new picture needs both an entry here and a case there, because a key without a case makes
    /// DrawItem return false.
    /// </summary>
    public static readonly string[] ItemKinds =
    {
        "item_cat", "item_pot", "item_plate",
        "cloth_scarf", "cloth_sweater", "cloth_strawhat", "cloth_bowtie", "cloth_beanie", "cloth_sailor",
        "cloth_chefhat", "cloth_cape", "cloth_froghood", "cloth_apron", "cloth_partyhat", "cloth_crown",
        "food_fish", "food_shrimp", "food_egg", "food_sausage", "food_steak", "food_dumpling",
        "food_pancake", "food_salmon", "food_drumstick", "food_lobster",
        "gift_box", "gift_lid", "gift_glow", "gift_ray", "confetti", "sparkle", "day_cell", "day_today", "ribbon",
    };

    /// <summary>
    /// Passed to Fish for both fish kinds and used for the eye in Shrimp, so changing it alters
    /// those icons together.
    /// </summary>
    private static readonly SKColor Ink = new(0x4B, 0x3A, 0x3A);

    /// <summary>
    /// Returns true once a painter has run, and false for an unknown key with the canvas left
    /// untouched. Colour a is the main tint and b the accent; several painters take only a, and the
    /// egg takes neither.
    /// </summary>
    private static bool DrawItem(SKCanvas c, string kind, int w, int h, SKColor a, SKColor b)
    {
        // The unit u is half the shorter side less 0.6 of ShadowPad, which leaves a margin for
        // shadows and outlines. It stays positive only while the shorter side is more than 1.2
        // times ShadowPad.
        float cx = w / 2f, cy = h / 2f, u = Math.Min(w, h) / 2f - ShadowPad * 0.6f;
        switch (kind)
        {
            case "item_cat": ItemCat(c, w, h, a, b); break;
            case "item_pot": Pot(c, cx, cy, u, a); break;
            case "item_plate": Plate(c, cx, cy, u, a); break;
            case "cloth_scarf": Scarf(c, cx, cy, u, a, b); break;
            case "cloth_sweater": Shirt(c, cx, cy, u, a, b, stripes: false); break;
            case "cloth_sailor": Shirt(c, cx, cy, u, a, b, stripes: true); break;
            case "cloth_apron": Apron(c, cx, cy, u, a, b); break;
            case "cloth_cape": Cape(c, cx, cy, u, a, b); break;
            case "cloth_strawhat": Brim(c, cx, cy, u, a, b); break;
            case "cloth_beanie": Beanie(c, cx, cy, u, a, b); break;
            case "cloth_chefhat": ChefHat(c, cx, cy, u, a); break;
            case "cloth_partyhat": PartyHat(c, cx, cy, u, a, b); break;
            case "cloth_crown": Crown(c, cx, cy, u, a, b); break;
            case "cloth_bowtie": BowTie(c, cx, cy, u, a); break;
            case "cloth_froghood": FrogHood(c, cx, cy, u, a); break;
            case "food_fish": case "food_salmon": Fish(c, w, h, a, Ink); break;
            // Both kinds share one body; the comparison is true only for the lobster and switches
            // on its claws.
            case "food_shrimp": case "food_lobster": Shrimp(c, cx, cy, u, a, b, kind == "food_lobster"); break;
            case "food_egg": Egg(c, cx, cy, u); break;
            case "food_sausage": Sausage(c, cx, cy, u, a); break;
            case "food_steak": Steak(c, cx, cy, u, a, b); break;
            case "food_dumpling": Dumpling(c, cx, cy, u, a); break;
            case "food_pancake": Pancake(c, cx, cy, u, a, b); break;
            case "food_drumstick": Drumstick(c, cx, cy, u, a); break;
            case "gift_box": GiftBox(c, w, h, a, b); break;
            case "gift_lid": GiftLid(c, w, h, a, b); break;
            // The glow gets the full half side instead of u, since it fades to nothing at its
            // radius and needs no margin.
            case "gift_glow": Glow(c, cx, cy, Math.Min(w, h) / 2f, a); break;
            case "gift_ray": Ray(c, w, h, a); break;
            case "confetti": Confetti(c, w, h, a); break;
            case "sparkle": Sparkle(c, cx, cy, Math.Min(w, h) / 2f, a); break;
            case "day_cell": DayCell(c, w, h, a, b, false); break;
            case "day_today": DayCell(c, w, h, a, b, true); break;
            case "ribbon": Ribbon(c, w, h, a, b); break;
            // An unknown key is reported through the return value and not by an exception, so the
            // caller has to check it.
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Joins the points in the order given and closes the shape, so the first point must not be
    /// repeated at the end. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath Path(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>
    /// Fills first and strokes second, so the line lies on top of the fill's edge. The line colour
    /// is derived from the fill, so a new tint needs no separate outline colour. The stroke is
    /// centred on the path, so half of width falls outside the shape.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath path, SKColor fill, float width = 3)
    {
        using (var p = Shadowed(fill, 4, 4, 55))
        {
            c.DrawPath(path, p);
        }
        using var o = Stroke(Alpha(Darker(fill, 0.7f), 170), width);
        c.DrawPath(path, o);
    }

    /// <summary>
    /// Lets Cat draw the whole animal, then adds a patch in the second colour. Passing the same
    /// colour twice gives a plain coat, as the patch is skipped.
    /// </summary>
    private static void ItemCat(SKCanvas c, int w, int h, SKColor fur, SKColor mark)
    {
        Cat(c, w, h, fur, new SKColor(0xFF, 0xC9, 0xCF));
        if (mark != fur)
        {
            // A patch over one ear tells the coats apart at a glance.
            float cx = w / 2f, cy = h * 0.56f, r = Math.Min(w, h) * 0.36f;
            using var p = Fill(Alpha(mark, 200));
            // Save and Restore bracket the clip, so that it ends with the patch and does not cut
            // whatever is drawn on this canvas next.
            c.Save();
            using var head = new SKPath();
            head.AddOval(new SKRect(cx - r * 1.12f, cy - r * 0.9f, cx + r * 1.12f, cy + r * 0.92f));
            c.ClipPath(head, antialias: true);
            // On a 100 by 100 canvas r is 36, so the patch reaches x = 95 while the clip oval ends
            // near x = 90. The clip trims that overhang, giving the patch a curved outer edge.
            c.DrawOval(cx + r * 0.7f, cy - r * 0.6f, r * 0.55f, r * 0.45f, p);
            c.Restore();
        }
    }

    /// <summary>
    /// The body sits 0.15u left of centre to make room for the handle on the right.
    /// </summary>
    private static void Pot(SKCanvas c, float cx, float cy, float u, SKColor metal)
    {
        // The handle goes first so that the body covers its inner end. It starts at 0.55u, just
        // inside the body's right edge at -0.15u + 0.72u = 0.57u, which leaves no gap at the join.
        using (var handle = Stroke(Darker(metal, 0.6f), u * 0.16f))
        {
            c.DrawLine(cx + u * 0.55f, cy, cx + u * 1.0f, cy - u * 0.35f, handle);
        }
        using (var p = Shadowed(metal, 5, 5, 60))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - u * 0.25f, cy - u * 0.25f), u, new[] { Lighter(metal, 0.45f), metal }, SKShaderTileMode.Clamp);
            c.DrawOval(cx - u * 0.15f, cy + u * 0.05f, u * 0.72f, u * 0.62f, p);
        }
        using (var inner = Fill(Darker(metal, 0.55f)))
        {
            c.DrawOval(cx - u * 0.15f, cy - u * 0.05f, u * 0.55f, u * 0.4f, inner);
        }
        using var gloss = Fill(new SKColor(255, 255, 255, 120));
        c.DrawOval(cx - u * 0.45f, cy + u * 0.35f, u * 0.16f, u * 0.07f, gloss);
    }

    /// <summary>
    /// Builds the plate from concentric ovals, largest first. The rim line's inner edge is at 0.68u
    /// - 0.03u = 0.65u and the well ends at 0.62u, so a thin ring of the pale outer colour stays
    /// visible between them.
    /// </summary>
    private static void Plate(SKCanvas c, float cx, float cy, float u, SKColor tint)
    {
        using (var p = Shadowed(Lighter(tint, 0.3f), 5, 5, 55))
        {
            c.DrawOval(cx, cy, u * 0.95f, u * 0.7f, p);
        }
        using (var rim = Stroke(Darker(tint, 0.85f), u * 0.06f))
        {
            c.DrawOval(cx, cy, u * 0.68f, u * 0.48f, rim);
        }
        using (var well = Fill(tint))
        {
            c.DrawOval(cx, cy, u * 0.62f, u * 0.43f, well);
        }
        Paw(c, cx, cy, u * 0.22f, Alpha(Darker(tint, 0.75f), 110));
    }

    private static void Scarf(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var band = new SKPath();
        band.AddRoundRect(new SKRoundRect(new SKRect(cx - u * 0.85f, cy - u * 0.45f, cx + u * 0.85f, cy - u * 0.05f), u * 0.2f, u * 0.2f));
        Outlined(c, band, a);
        // The hanging end begins at -0.1u, inside the neck band that ends at -0.05u, so the two
        // pieces overlap and read as one.
        using var tail = Path(new(cx + u * 0.15f, cy - u * 0.1f), new(cx + u * 0.55f, cy - u * 0.1f), new(cx + u * 0.45f, cy + u * 0.85f), new(cx + u * 0.1f, cy + u * 0.8f));
        Outlined(c, tail, a);
        using var s = Stroke(b, u * 0.08f);
        for (int i = 0; i < 3; i++)
        {
            // The three stripes fall at 0.15u, 0.37u and 0.59u below centre, all on the hanging
            // end.
            float y = cy + u * (0.15f + i * 0.22f);
            c.DrawLine(cx + u * 0.15f, y, cx + u * 0.5f, y, s);
        }
    }

    /// <summary>
    /// One outline serves both garments: stripes selects the sailor look, otherwise it gets a hem
    /// line and a paw print.
    /// </summary>
    private static void Shirt(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b, bool stripes)
    {
        // The points run from the left of the neck, round the left sleeve, along the hem and back
        // up the right side. The two halves mirror each other, so move a point together with its
        // partner of opposite x.
        using var body = Path(new(cx - u * 0.45f, cy - u * 0.7f), new(cx - u * 0.95f, cy - u * 0.35f), new(cx - u * 0.75f, cy), new(cx - u * 0.5f, cy - u * 0.12f),
            new(cx - u * 0.5f, cy + u * 0.8f), new(cx + u * 0.5f, cy + u * 0.8f), new(cx + u * 0.5f, cy - u * 0.12f), new(cx + u * 0.75f, cy), new(cx + u * 0.95f, cy - u * 0.35f), new(cx + u * 0.45f, cy - u * 0.7f));
        Outlined(c, body, a);
        using var p = stripes ? Stroke(b, u * 0.1f) : Stroke(Alpha(b, 220), u * 0.08f);
        c.Save();
        // The trim lines run from -u to +u, wider than the torso, and rely on this clip to end at
        // the cloth. The Restore must come before the collar, which rises above the neckline and
        // would otherwise be cut.
        c.ClipPath(body, antialias: true);
        if (stripes)
        {
            for (int i = 0; i < 4; i++)
            {
                // The stripes land at -0.1u, 0.15u, 0.4u and 0.65u, which keeps the last above the
                // hem at 0.8u.
                float y = cy - u * 0.1f + i * u * 0.25f;
                c.DrawLine(cx - u, y, cx + u, y, p);
            }
        }
        else
        {
            c.DrawLine(cx - u, cy + u * 0.6f, cx + u, cy + u * 0.6f, p);
            Paw(c, cx, cy + u * 0.15f, u * 0.2f, Alpha(b, 200));
        }
        c.Restore();
        using var collar = Stroke(stripes ? new SKColor(0xE2, 0x50, 0x4C) : Darker(a, 0.8f), u * 0.08f);
        // Skia measures angles clockwise from the right, so 20 to 160 degrees is the lower part of
        // the oval and gives a neckline that dips. The sailor's collar is a fixed red, while the
        // sweater's follows its own colour.
        c.DrawArc(new SKRect(cx - u * 0.3f, cy - u * 0.95f, cx + u * 0.3f, cy - u * 0.45f), 20, 140, false, collar);
    }

    private static void Apron(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var body = new SKPath();
        body.MoveTo(cx - u * 0.35f, cy - u * 0.75f);
        body.LineTo(cx + u * 0.35f, cy - u * 0.75f);
        body.LineTo(cx + u * 0.4f, cy - u * 0.2f);
        // A quadratic curve only leans towards its control point: the skirt is widest at about
        // 0.67u, not at the 0.8u given here. The matching curve on the left has to change with it.
        body.QuadTo(cx + u * 0.8f, cy + u * 0.3f, cx + u * 0.6f, cy + u * 0.85f);
        body.LineTo(cx - u * 0.6f, cy + u * 0.85f);
        body.QuadTo(cx - u * 0.8f, cy + u * 0.3f, cx - u * 0.4f, cy - u * 0.2f);
        body.Close();
        Outlined(c, body, a);
        using var pocket = Fill(b);
        c.DrawRoundRect(new SKRect(cx - u * 0.28f, cy + u * 0.15f, cx + u * 0.28f, cy + u * 0.5f), u * 0.08f, u * 0.08f, pocket);
        Heart(c, cx, cy - u * 0.35f, u * 0.16f, b);
    }

    /// <summary>
    /// Two mirrored curves start and end at the bottom tip and meet at the notch, 0.4r above
    /// centre. Here r is a scale for the shape and not a bounding radius.
    /// </summary>
    private static void Heart(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy + r * 0.85f);
        path.CubicTo(cx - r * 1.3f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.1f, cx, cy - r * 0.4f);
        path.CubicTo(cx + r * 0.6f, cy - r * 1.1f, cx + r * 1.3f, cy - r * 0.1f, cx, cy + r * 0.85f);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    private static void Cape(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var body = new SKPath();
        body.MoveTo(cx - u * 0.3f, cy - u * 0.7f);
        body.LineTo(cx + u * 0.3f, cy - u * 0.7f);
        body.QuadTo(cx + u * 0.9f, cy + u * 0.2f, cx + u * 0.85f, cy + u * 0.85f);
        // The control point lies above the corners, so the hem rises in the middle to 0.75u,
        // against 0.85u at the sides.
        body.QuadTo(cx, cy + u * 0.65f, cx - u * 0.85f, cy + u * 0.85f);
        body.QuadTo(cx - u * 0.9f, cy + u * 0.2f, cx - u * 0.3f, cy - u * 0.7f);
        body.Close();
        Outlined(c, body, a);
        using var clasp = Fill(b);
        c.DrawCircle(cx, cy - u * 0.62f, u * 0.14f, clasp);
        StarPath(c, cx, cy + u * 0.2f, u * 0.25f, b, Darker(b, 0.8f));
    }

    private static void Brim(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var brim = new SKPath();
        brim.AddOval(new SKRect(cx - u * 0.95f, cy + u * 0.05f, cx + u * 0.95f, cy + u * 0.5f));
        Outlined(c, brim, a);
        // The crown of the hat is drawn after the brim and hides its middle, and the band then
        // goes over the crown.
        using var top = new SKPath();
        top.AddRoundRect(new SKRoundRect(new SKRect(cx - u * 0.48f, cy - u * 0.55f, cx + u * 0.48f, cy + u * 0.3f), u * 0.4f, u * 0.4f));
        Outlined(c, top, a);
        using var band = Fill(b);
        c.DrawRect(new SKRect(cx - u * 0.48f, cy + u * 0.02f, cx + u * 0.48f, cy + u * 0.18f), band);
    }

    private static void Beanie(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var dome = new SKPath();
        // A sweep of 180 degrees from the left gives the upper half of the oval. Its flat edge
        // lies at 0.05u, where the cuff, running from -0.02u to 0.35u, covers it.
        dome.AddArc(new SKRect(cx - u * 0.75f, cy - u * 0.7f, cx + u * 0.75f, cy + u * 0.8f), 180, 180);
        dome.Close();
        Outlined(c, dome, a);
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRoundRect(new SKRect(cx - u * 0.82f, cy - u * 0.02f, cx + u * 0.82f, cy + u * 0.35f), u * 0.12f, u * 0.12f));
        Outlined(c, cuff, b);
        using var pom = Shadowed(b, 3, 3, 50);
        c.DrawCircle(cx, cy - u * 0.75f, u * 0.2f, pom);
    }

    private static void ChefHat(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var puff = new SKPath();
        puff.AddCircle(cx - u * 0.42f, cy - u * 0.25f, u * 0.38f);
        puff.AddCircle(cx + u * 0.42f, cy - u * 0.25f, u * 0.38f);
        puff.AddCircle(cx, cy - u * 0.5f, u * 0.45f);
        puff.AddRect(new SKRect(cx - u * 0.5f, cy - u * 0.2f, cx + u * 0.5f, cy + u * 0.7f));
        // Merging the circles and the rectangle leaves one outer contour, so Outlined does not
        // stroke the arcs where they overlap. If Simplify returns null, a copy of the unmerged
        // path is used and the hat still appears, with those inner lines showing. The copy keeps
        // the two using variables from disposing the same object.
        using var simple = puff.Simplify() ?? new SKPath(puff);
        Outlined(c, simple, a);
        using var line = Stroke(new SKColor(0xE8, 0xDC, 0xD0), u * 0.06f);
        c.DrawLine(cx - u * 0.48f, cy + u * 0.4f, cx + u * 0.48f, cy + u * 0.4f, line);
    }

    private static void PartyHat(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var cone = Path(new(cx, cy - u * 0.85f), new(cx + u * 0.6f, cy + u * 0.7f), new(cx - u * 0.6f, cy + u * 0.7f));
        Outlined(c, cone, a);
        c.Save();
        // The first dot reaches 0.24u to the left, where the cone is only about 0.21u wide, so the
        // clip trims it at the edge. The pompom is drawn after Restore because it sits on the tip
        // and sticks out past the cone.
        c.ClipPath(cone, antialias: true);
        using var dots = Fill(b);
        for (int i = 0; i < 4; i++)
        {
            // Even dots sit left at -0.15u and odd ones right at 0.2u, going down through -0.3u,
            // -0.02u, 0.26u and 0.54u.
            c.DrawCircle(cx + (i % 2 == 0 ? -0.15f : 0.2f) * u, cy + (-0.3f + i * 0.28f) * u, u * 0.09f, dots);
        }
        c.Restore();
        using var pom = Shadowed(new SKColor(0xF2, 0x5F, 0x7A), 3, 3, 50);
        c.DrawCircle(cx, cy - u * 0.85f, u * 0.16f, pom);
    }

    private static void Crown(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        // Runs from the lower left corner over three peaks, the middle one highest, to the lower
        // right. Closing the path draws the base.
        using var crown = Path(new(cx - u * 0.8f, cy + u * 0.55f), new(cx - u * 0.85f, cy - u * 0.45f), new(cx - u * 0.4f, cy),
            new(cx, cy - u * 0.7f), new(cx + u * 0.4f, cy), new(cx + u * 0.85f, cy - u * 0.45f), new(cx + u * 0.8f, cy + u * 0.55f));
        Outlined(c, crown, a);
        using var gem = Fill(b);
        c.DrawCircle(cx, cy + u * 0.22f, u * 0.14f, gem);
        // The side gems keep this blue whatever the tints are; only the middle gem takes b.
        using var gem2 = Fill(new SKColor(0x4F, 0xA3, 0xE0));
        c.DrawCircle(cx - u * 0.45f, cy + u * 0.28f, u * 0.09f, gem2);
        c.DrawCircle(cx + u * 0.45f, cy + u * 0.28f, u * 0.09f, gem2);
    }

    private static void BowTie(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var left = Path(new(cx, cy), new(cx - u * 0.9f, cy - u * 0.55f), new(cx - u * 0.9f, cy + u * 0.55f));
        using var right = Path(new(cx, cy), new(cx + u * 0.9f, cy - u * 0.55f), new(cx + u * 0.9f, cy + u * 0.55f));
        Outlined(c, left, a);
        Outlined(c, right, a);
        // The two wings meet in a single point at the centre, and the knot goes last to cover that
        // pinch.
        using var knot = Shadowed(Darker(a, 0.85f), 2, 2, 50);
        c.DrawRoundRect(new SKRect(cx - u * 0.2f, cy - u * 0.25f, cx + u * 0.2f, cy + u * 0.25f), u * 0.08f, u * 0.08f, knot);
    }

    private static void FrogHood(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var hood = new SKPath();
        hood.AddArc(new SKRect(cx - u * 0.85f, cy - u * 0.5f, cx + u * 0.85f, cy + u * 1.0f), 180, 180);
        hood.Close();
        Outlined(c, hood, a);
        // The sign mirrors one eye to each side. At 0.45u out the hood's top edge is near -0.39u,
        // so an eye centred at -0.5u with radius 0.26u overlaps the hood and bulges above it.
        foreach (float s in new[] { -1f, 1f })
        {
            using var eye = Shadowed(SKColors.White, 2, 3, 50);
            c.DrawCircle(cx + s * u * 0.45f, cy - u * 0.5f, u * 0.26f, eye);
            using var pupil = Fill(new SKColor(0x22, 0x22, 0x22));
            c.DrawCircle(cx + s * u * 0.45f, cy - u * 0.48f, u * 0.11f, pupil);
        }
        using var mouth = Stroke(Darker(a, 0.6f), u * 0.06f);
        c.DrawArc(new SKRect(cx - u * 0.4f, cy - u * 0.1f, cx + u * 0.4f, cy + u * 0.15f), 10, 160, false, mouth);
    }

    /// <summary>
    /// The body is a single thick arc, not a filled outline. Its 0.42u stroke on a 0.6u radius
    /// covers the ring from 0.39u to 0.81u, and the segment lines are sized to fit it.
    /// </summary>
    private static void Shrimp(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b, bool claws)
    {
        using var body = Stroke(a, u * 0.42f);
        body.ImageFilter = SKImageFilter.CreateDropShadow(0, 4, 4, 4, new SKColor(120, 70, 50, 55));
        // Starts just above the left side and sweeps 230 degrees clockwise over the top and down
        // the right, ending at 70 degrees near the bottom. The tail is placed at the start and the
        // claws near the end.
        c.DrawArc(new SKRect(cx - u * 0.6f, cy - u * 0.6f, cx + u * 0.6f, cy + u * 0.6f), 200, 230, false, body);
        using var seg = Stroke(Darker(a, 0.8f), u * 0.05f);
        for (int i = 0; i < 4; i++)
        {
            // Gives 230, 275, 320 and 365 degrees, all within the body's 200 to 430. Each line
            // runs outward from 0.42u to 0.8u, so it stays inside the thick stroke.
            float ang = (230 + i * 45) * MathF.PI / 180f;
            c.DrawLine(cx + MathF.Cos(ang) * u * 0.42f, cy + MathF.Sin(ang) * u * 0.42f, cx + MathF.Cos(ang) * u * 0.8f, cy + MathF.Sin(ang) * u * 0.8f, seg);
        }
        using var tail = Path(new(cx - u * 0.55f, cy + u * 0.15f), new(cx - u * 0.95f, cy - u * 0.05f), new(cx - u * 0.9f, cy + u * 0.45f));
        Outlined(c, tail, b);
        if (claws)
        {
            using var claw = Shadowed(Darker(a, 0.9f), 2, 3, 50);
            c.DrawOval(cx + u * 0.75f, cy + u * 0.55f, u * 0.22f, u * 0.14f, claw);
            c.DrawOval(cx + u * 0.3f, cy + u * 0.75f, u * 0.22f, u * 0.14f, claw);
        }
        using var eye = Fill(Ink);
        c.DrawCircle(cx + u * 0.35f, cy - u * 0.4f, u * 0.07f, eye);
    }

    /// <summary>
    /// The colours are fixed, so the caller's tints have no effect on this icon.
    /// </summary>
    private static void Egg(SKCanvas c, float cx, float cy, float u)
    {
        using var white = new SKPath();
        white.MoveTo(cx - u * 0.8f, cy);
        white.CubicTo(cx - u * 0.9f, cy - u * 0.8f, cx + u * 0.4f, cy - u * 0.9f, cx + u * 0.8f, cy - u * 0.2f);
        white.CubicTo(cx + u * 1.0f, cy + u * 0.5f, cx - u * 0.2f, cy + u * 0.9f, cx - u * 0.8f, cy);
        Outlined(c, white, new SKColor(0xFF, 0xFD, 0xF6));
        using var yolk = Fill(new SKColor(0xFF, 0xC8, 0x3D));
        // The bright spot sits up and to the left of the yolk's centre. The far edge is about
        // 0.48u from it, beyond the 0.4u gradient, and Clamp carries the outer colour on to there.
        yolk.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - u * 0.1f, cy - u * 0.12f), u * 0.4f, new[] { new SKColor(0xFF, 0xE0, 0x80), new SKColor(0xFF, 0xB8, 0x2E) }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, u * 0.32f, yolk);
    }

    /// <summary>
    /// The sausage is a thick stroked arc over the top of an oval, from 200 to 340 degrees, with
    /// the shadow attached to the stroke paint. The shine follows a similar arc over a shorter
    /// span, left of the top.
    /// </summary>
    private static void Sausage(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var body = Stroke(a, u * 0.48f);
        body.ImageFilter = SKImageFilter.CreateDropShadow(0, 4, 4, 4, new SKColor(120, 70, 50, 55));
        c.DrawArc(new SKRect(cx - u * 0.75f, cy - u * 0.3f, cx + u * 0.75f, cy + u * 1.0f), 200, 140, false, body);
        using var shine = Stroke(new SKColor(255, 255, 255, 120), u * 0.08f);
        c.DrawArc(new SKRect(cx - u * 0.7f, cy - u * 0.35f, cx + u * 0.7f, cy + u * 0.9f), 220, 60, false, shine);
    }

    private static void Steak(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        using var meat = new SKPath();
        meat.AddOval(new SKRect(cx - u * 0.9f, cy - u * 0.6f, cx + u * 0.8f, cy + u * 0.6f));
        Outlined(c, meat, a);
        using var fat = Stroke(b, u * 0.12f);
        // The fat follows an oval set 0.1u inside the meat, from the left side over the top and a
        // little past it.
        c.DrawArc(new SKRect(cx - u * 0.8f, cy - u * 0.5f, cx + u * 0.7f, cy + u * 0.5f), 180, 110, false, fat);
        using var grill = Stroke(Darker(a, 0.6f), u * 0.07f);
        for (int i = -1; i <= 1; i++)
        {
            // The marks are parallel, shifted by -0.35u, 0 and 0.35u, each rising from lower left
            // to upper right.
            c.DrawLine(cx + i * u * 0.35f - u * 0.2f, cy + u * 0.3f, cx + i * u * 0.35f + u * 0.2f, cy - u * 0.3f, grill);
        }
        using var bone = Shadowed(new SKColor(0xFF, 0xF6, 0xE8), 2, 2, 40);
        c.DrawCircle(cx + u * 0.1f, cy, u * 0.12f, bone);
    }

    private static void Dumpling(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var body = new SKPath();
        body.MoveTo(cx - u * 0.9f, cy + u * 0.45f);
        // The curve gets only halfway to its control point, so the top is at about -0.33u and not
        // -1.1u. Raising the top by a given amount means moving the control point by twice that.
        body.QuadTo(cx, cy - u * 1.1f, cx + u * 0.9f, cy + u * 0.45f);
        body.QuadTo(cx, cy + u * 0.7f, cx - u * 0.9f, cy + u * 0.45f);
        Outlined(c, body, a);
        using var pleat = Stroke(Darker(a, 0.85f), u * 0.05f);
        for (int i = -2; i <= 2; i++)
        {
            // The pleats are 0.2u apart at the top and 0.25u at the bottom, so they fan out from
            // the upright middle one.
            c.DrawLine(cx + i * u * 0.2f, cy - u * 0.3f, cx + i * u * 0.25f, cy + u * 0.05f, pleat);
        }
        using var blush = Fill(new SKColor(0xFF, 0xA9, 0xB6, 150));
        c.DrawOval(cx - u * 0.4f, cy + u * 0.3f, u * 0.1f, u * 0.06f, blush);
        c.DrawOval(cx + u * 0.4f, cy + u * 0.3f, u * 0.1f, u * 0.06f, blush);
    }

    private static void Pancake(SKCanvas c, float cx, float cy, float u, SKColor a, SKColor b)
    {
        // Counts down so that the lowest pancake is painted first and each higher one overlaps it.
        // The layers are 0.25u apart and 0.35u tall, which leaves 0.1u of overlap.
        for (int i = 2; i >= 0; i--)
        {
            using var layer = new SKPath();
            layer.AddRoundRect(new SKRoundRect(new SKRect(cx - u * 0.85f, cy + u * (0.05f + i * 0.25f) - u * 0.2f, cx + u * 0.85f, cy + u * (0.05f + i * 0.25f) + u * 0.15f), u * 0.17f, u * 0.17f));
            Outlined(c, layer, a);
        }
        using var syrup = Fill(b);
        c.DrawOval(cx, cy - u * 0.18f, u * 0.6f, u * 0.14f, syrup);
        using var butter = Shadowed(new SKColor(0xFF, 0xEA, 0x8A), 2, 2, 40);
        c.DrawRoundRect(new SKRect(cx - u * 0.18f, cy - u * 0.42f, cx + u * 0.18f, cy - u * 0.2f), u * 0.05f, u * 0.05f, butter);
    }

    private static void Drumstick(SKCanvas c, float cx, float cy, float u, SKColor a)
    {
        using var bone = Stroke(new SKColor(0xFF, 0xF6, 0xE8), u * 0.2f);
        c.DrawLine(cx + u * 0.1f, cy + u * 0.1f, cx + u * 0.7f, cy + u * 0.7f, bone);
        using var knob = Fill(new SKColor(0xFF, 0xF6, 0xE8));
        c.DrawCircle(cx + u * 0.72f, cy + u * 0.62f, u * 0.14f, knob);
        c.DrawCircle(cx + u * 0.62f, cy + u * 0.76f, u * 0.14f, knob);
        // The meat is drawn over the bone, whose upper end at 0.1u lies inside this oval, so the
        // bone seems to come out of it.
        using var meat = new SKPath();
        meat.AddOval(new SKRect(cx - u * 0.85f, cy - u * 0.85f, cx + u * 0.35f, cy + u * 0.3f));
        Outlined(c, meat, a);
        using var shine = Fill(new SKColor(255, 255, 255, 90));
        c.DrawOval(cx - u * 0.45f, cy - u * 0.45f, u * 0.18f, u * 0.1f, shine);
    }

    private static void GiftBox(SKCanvas c, int w, int h, SKColor a, SKColor b)
    {
        var r = Inner(w, h, 10);
        using (var p = Shadowed(a, 8, 8, 70))
        {
            // The shader replaces the flat fill with a vertical blend, lighter at the top, tied to
            // the box's own edges and not the canvas.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { Lighter(a, 0.2f), Darker(a, 0.92f) }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, 26, 26, p);
        }
        using (var band = Fill(b))
        {
            c.DrawRect(new SKRect(r.MidX - r.Width * 0.1f, r.Top, r.MidX + r.Width * 0.1f, r.Bottom), band);
        }
        Paw(c, r.Left + r.Width * 0.24f, r.MidY, r.Width * 0.09f, Alpha(SKColors.White, 150));
        Paw(c, r.Right - r.Width * 0.24f, r.MidY + r.Height * 0.12f, r.Width * 0.07f, Alpha(SKColors.White, 130));
        // The outline comes last so that it also runs across the ends of the ribbon band.
        using var o = Stroke(Alpha(Darker(a, 0.75f), 160), 4);
        c.DrawRoundRect(r, 26, 26, o);
    }

    /// <summary>
    /// The lid fills the lower half of the canvas and the bow the upper half. The loops touch at
    /// the middle, each 0.17w wide on either side of its centre.
    /// </summary>
    private static void GiftLid(SKCanvas c, int w, int h, SKColor a, SKColor b)
    {
        var lid = new SKRect(ShadowPad, h * 0.5f, w - ShadowPad, h - ShadowPad);
        // The bow: two loops and a knot above the lid.
        using (var loop = Shadowed(b, 4, 4, 60))
        {
            c.DrawOval(w / 2f - w * 0.17f, h * 0.3f, w * 0.17f, h * 0.17f, loop);
            c.DrawOval(w / 2f + w * 0.17f, h * 0.3f, w * 0.17f, h * 0.17f, loop);
        }
        using (var inner = Fill(Darker(b, 0.8f)))
        {
            c.DrawOval(w / 2f - w * 0.17f, h * 0.3f, w * 0.07f, h * 0.07f, inner);
            c.DrawOval(w / 2f + w * 0.17f, h * 0.3f, w * 0.07f, h * 0.07f, inner);
        }
        using (var p = Shadowed(Lighter(a, 0.1f), 6, 6, 60))
        {
            c.DrawRoundRect(lid, 20, 20, p);
        }
        using (var band = Fill(b))
        {
            c.DrawRect(new SKRect(w / 2f - w * 0.09f, lid.Top, w / 2f + w * 0.09f, lid.Bottom), band);
            // On a 100 by 100 canvas the loops end at y = 47 and the lid begins at 50. The knot
            // spans 37 to 51, bridges that gap, and has to come after both.
            c.DrawCircle(w / 2f, h * 0.44f, w * 0.07f, band);
        }
        using var o = Stroke(Alpha(Darker(a, 0.75f), 160), 4);
        c.DrawRoundRect(lid, 20, 20, o);
    }

    private static void Glow(SKCanvas c, float cx, float cy, float r, SKColor a)
    {
        using var p = Fill(a);
        // Opacity goes from full at the centre to half at 45 percent of the radius and to zero at
        // the rim, so the circle has no visible edge. The cast drops fractions: 255 gives 127.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { a, Alpha(a, (byte)(a.Alpha * 0.5f)), Alpha(a, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, p);
    }

    private static void Ray(SKCanvas c, int w, int h, SKColor a)
    {
        using var p = Fill(a);
        // Runs from the bottom up, so the ray is strongest at its narrow base, 0.24w wide, and is
        // transparent where it spans the full width at the top.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0), new[] { a, Alpha(a, 0) }, SKShaderTileMode.Clamp);
        using var ray = Path(new(w / 2f - w * 0.12f, h), new(w / 2f + w * 0.12f, h), new(w, 0), new(0, 0));
        c.DrawPath(ray, p);
    }

    private static void Confetti(SKCanvas c, int w, int h, SKColor a)
    {
        using var p = Shadowed(a, 2, 2, 40);
        c.DrawRoundRect(new SKRect(w * 0.15f, h * 0.3f, w * 0.85f, h * 0.7f), h * 0.12f, h * 0.12f, p);
    }

    private static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor a)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy - r);
        // With every control point at the centre, the sides bend inward: halfway between two tips
        // the curve is only 0.25r from the centre on each axis. That makes a four-pointed star
        // instead of a diamond.
        path.QuadTo(cx, cy, cx + r, cy);
        path.QuadTo(cx, cy, cx, cy + r);
        path.QuadTo(cx, cy, cx - r, cy);
        path.QuadTo(cx, cy, cx, cy - r);
        using var p = Fill(a);
        // With no offset, the shadow spreads evenly and acts as a white halo.
        p.ImageFilter = SKImageFilter.CreateDropShadow(0, 0, 3, 3, Alpha(SKColors.White, 200));
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Sizes here are fixed in pixels, so corners, border and paw do not scale with the cell. A
    /// thick solid border marks today, and a thin dashed one the other days.
    /// </summary>
    private static void DayCell(SKCanvas c, int w, int h, SKColor a, SKColor b, bool today)
    {
        var r = Inner(w, h, 10);
        using (var p = Shadowed(a, 6, 6, 60))
        {
            c.DrawRoundRect(r, 30, 30, p);
        }
        using (var e = Stroke(b, today ? 8 : 4))
        {
            if (!today)
            {
                e.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0);
            }
            // The border runs 8 pixels inside the cell, so today's 8-pixel line covers 4 to 12
            // pixels from the edge and stays on the cell.
            var i = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8);
            c.DrawRoundRect(i, 24, 24, e);
        }
        Paw(c, r.Right - 34, r.Bottom - 34, 16, Alpha(b, 90));
    }

    /// <summary>
    /// The fold size comes from the height alone, so the band keeps a positive width only while w
    /// is more than 0.7 of h.
    /// </summary>
    private static void Ribbon(SKCanvas c, int w, int h, SKColor a, SKColor b)
    {
        float fold = h * 0.35f;
        // With h = 100 the fold is 35 and the tail reaches x = 56, while the band starts at 35 and
        // ends at y = 79. The band, drawn later, hides that overlap, and the tail shows at the
        // side and below.
        using var tails = Path(new(0, h * 0.25f), new(fold * 1.6f, h * 0.25f), new(fold * 1.6f, h), new(fold * 0.5f, h * 0.62f));
        using var tails2 = Path(new(w, h * 0.25f), new(w - fold * 1.6f, h * 0.25f), new(w - fold * 1.6f, h), new(w - fold * 0.5f, h * 0.62f));
        using (var t = Fill(Darker(a, 0.85f)))
        {
            c.DrawPath(tails, t);
            c.DrawPath(tails2, t);
        }
        var band = new SKRect(fold, 4, w - fold, h - fold * 0.6f);
        using (var p = Shadowed(a, 5, 5, 60))
        {
            c.DrawRoundRect(band, 20, 20, p);
        }
        using var o = Stroke(b, 4);
        // The dashes, 12 on and 8 off, form a stitched line set 10 pixels inside the band.
        o.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 8f }, 0);
        c.DrawRoundRect(new SKRect(band.Left + 10, band.Top + 10, band.Right - 10, band.Bottom - 10), 14, 14, o);
    }
}
