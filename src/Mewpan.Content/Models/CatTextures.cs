/*
 * Paints two kinds of square PNG in memory with SkiaSharp: a coat's colours and a garment's
 * black-and-white mask. Draw works from back to front (base fur, belly, pattern, then face
 * swatches), so later steps cover earlier ones, while Mask fills plain rectangles. Both turn the
 * fractional regions of CatAtlas into pixels through R, so moving a named region there moves the
 * drawing too, though many offsets inside a region are fixed pixel counts. Both finish in Encode,
 * which hands back the bytes after the drawing surface has been read.
 */
using SkiaSharp;
using static Mewpan.Content.Models.CatAtlas;

namespace Mewpan.Content.Models;

/// <summary>A cat's coat: fur colours, a pattern and the face palette.</summary>
public sealed record Coat(string Serial, string Name, uint Fur, uint Belly, uint Mark, string Pattern, uint Iris, uint Muzzle);

/// <summary>Draws the coat textures and clothing masks in the <see cref="CatAtlas"/> layout, reproducibly.</summary>
public static class CatTextures
{
    /// <summary>
    /// Pattern has to match a case label in Draw; other text, such as "plain", leaves just the fur
    /// and belly. Serial must parse as a whole number for "calico" and "spots", where it seeds the
    /// random spots.
    /// </summary>
    public static readonly Coat[] Coats =
    {
        new("2001", "Ginger", 0xF4A25B, 0xFFE3C2, 0xE07F3A, "stripes", 0x3B2A24, 0xFFF4E6),
        new("2002", "Tabby", 0xB8A58E, 0xF1E6D6, 0x6E5B4A, "stripes", 0x2F3A22, 0xF7EFE4),
        new("2003", "Calico", 0xFFF8F0, 0xFFFFFF, 0xF0A14E, "calico", 0x3B2A24, 0xFFFFFF),
        new("2004", "Black", 0x3A3440, 0x4A4452, 0x2C2732, "plain", 0xF2C84B, 0x5A5262),
        new("2005", "White", 0xFFFCF7, 0xFFFFFF, 0xF2E8E0, "plain", 0x5A8FD8, 0xFFFFFF),
        new("2006", "Siamese", 0xF7EBD8, 0xFFF8EE, 0x6B5346, "points", 0x4F8FE0, 0xC9B3A3),
        new("2007", "Tuxedo", 0x3B3642, 0xFFFFFF, 0x3B3642, "tuxedo", 0x9ACD5C, 0xFFFFFF),
        new("2008", "Grey", 0xA9B4C6, 0xD9E0EA, 0x8C97AA, "plain", 0x7FC46A, 0xEEF2F7),
        new("2009", "Cow", 0xFFFFFF, 0xFFFFFF, 0x4A4048, "spots", 0x3B2A24, 0xFFF0F0),
    };

    /// <summary>
    /// The casts keep eight bits of each shifted value, so 0xF4A25B becomes 244, 162, 91. Bits
    /// above the lowest 24 are dropped and the colour is opaque.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static SKRect R((float U0, float V0, float U1, float V1) r) =>
        new(r.U0 * Size, r.V0 * Size, r.U1 * Size, r.V1 * Size);

    public static byte[] Draw(Coat coat)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var g = surface.Canvas;
        g.Clear(C(coat.Fur));
        using var paint = new SKPaint { IsAntialias = true };
        var torso = R(Torso);
        var head = R(HeadRegion);

        // A lighter chest and belly at the front of the torso, soft at its edges.
        paint.Color = C(coat.Belly);
        g.DrawOval(new SKRect(torso.MidX - torso.Width * 0.14f, torso.Top + torso.Height * 0.25f, torso.MidX + torso.Width * 0.14f, torso.Bottom + 20), paint);
        switch (coat.Pattern)
        {
            case "stripes":
                paint.Color = C(coat.Mark);
                // The stripes stop 16 % of the torso width from its middle, just outside the belly
                // oval's 14 %, so the front stays bare.
                for (int i = 0; i < 6; i++)
                {
                    float y = torso.Top + 10 + i * 19;
                    g.DrawRoundRect(new SKRect(torso.Left, y, torso.MidX - torso.Width * 0.16f, y + 7), 3, 3, paint);
                    g.DrawRoundRect(new SKRect(torso.MidX + torso.Width * 0.16f, y, torso.Right, y + 7), 3, 3, paint);
                }
                for (int i = -1; i <= 1; i++)
                {
                    float x = head.MidX + i * 11;
                    // The middle forehead stripe is 24 pixels long and the outer two 18, because
                    // their lower ends are raised by 6.
                    g.DrawRoundRect(new SKRect(x - 3, head.Top + 6, x + 3, head.Top + 30 - Math.Abs(i) * 6), 3, 3, paint);
                }
                var tail = R(Tail);
                for (int i = 0; i < 4; i++)
                {
                    g.DrawRect(new SKRect(tail.Left, tail.Top + 6 + i * 15, tail.Right, tail.Top + 12 + i * 15), paint);
                }
                var legs = R((0, 0.5f, 0.5f, 1));
                for (int i = 0; i < 3; i++)
                {
                    g.DrawRect(new SKRect(legs.Left, legs.Top + 8 + i * 18, legs.Right, legs.Top + 14 + i * 18), paint);
                }
                break;
            case "calico":
            case "spots":
                // Seeding from the serial gives a coat the same spots on each run. The order of
                // the NextSingle calls matters: adding, removing or moving one shifts the spots
                // that follow.
                var rng = new Random(int.Parse(coat.Serial, System.Globalization.CultureInfo.InvariantCulture));
                for (int i = 0; i < 14; i++)
                {
                    paint.Color = coat.Pattern == "calico" ? C(i % 2 == 0 ? coat.Mark : 0x4A4048u) : C(coat.Mark);
                    float x = rng.NextSingle() * Size, y = rng.NextSingle() * Size * 0.5f;
                    // Keeps spot centres off the belly below the first 40 pixel rows. Just the
                    // centre is tested, so a neighbouring spot may still reach in. A skipped spot
                    // uses two random numbers instead of four.
                    if (x > torso.MidX - 26 && x < torso.MidX + 26 && y > 40)
                    {
                        continue;
                    }
                    g.DrawOval(new SKRect(x - 14, y - 10, x + 14 + rng.NextSingle() * 10, y + 10 + rng.NextSingle() * 8), paint);
                }
                // Set again because the calico loop ends on an odd index, which leaves the dark
                // colour in the paint.
                paint.Color = C(coat.Mark);
                g.DrawRect(R(Tail), paint);
                break;
            case "points":
                paint.Color = C(coat.Mark);
                g.DrawRect(R(Ears), paint);
                g.DrawRect(R(Tail), paint);
                // The blend starts at 60 % of the height while the rectangle starts at 50 %; Clamp
                // fills the gap with plain fur colour, so the legs darken just towards their lower
                // end.
                using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, Size * 0.6f), new SKPoint(0, Size), new[] { C(coat.Fur), C(coat.Mark) }, SKShaderTileMode.Clamp))
                {
                    using var grad = new SKPaint { Shader = shader };
                    g.DrawRect(new SKRect(0, Size * 0.5f, Size * 0.5f, Size), grad);
                }
                g.DrawOval(new SKRect(head.MidX - 20, head.MidY + 2, head.MidX + 20, head.MidY + 36), paint);
                break;
            case "tuxedo":
                paint.Color = C(coat.Belly);
                g.DrawRect(new SKRect(torso.MidX - torso.Width * 0.2f, torso.Top + torso.Height * 0.15f, torso.MidX + torso.Width * 0.2f, torso.Bottom), paint);
                g.DrawRect(new SKRect(0, Size * 0.88f, Size * 0.5f, Size), paint);
                g.DrawOval(new SKRect(head.MidX - 16, head.MidY + 8, head.MidX + 16, head.Bottom + 10), paint);
                break;
        }

        // The face palette.
        void Cell(CatAtlas.Cell cell, uint rgb)
        {
            var uv = CellUv(cell);
            paint.Color = C(rgb);
            g.DrawRect(new SKRect(uv.X * Size - 8, uv.Y * Size - 8, uv.X * Size + 8, uv.Y * Size + 8), paint);
        }
        // Smoothing is turned off so the 16-pixel swatches keep hard edges and one flat colour.
        // They come last, since spots or ovals drawn afterwards could stain them.
        paint.IsAntialias = false;
        Cell(CatAtlas.Cell.Iris, coat.Iris);
        Cell(CatAtlas.Cell.Highlight, 0xFFFFFF);
        Cell(CatAtlas.Cell.Nose, 0xF58FA0);
        Cell(CatAtlas.Cell.InnerEar, 0xF7B2C0);
        Cell(CatAtlas.Cell.Blush, 0xFF9FB2);
        Cell(CatAtlas.Cell.Muzzle, coat.Muzzle);
        Cell(CatAtlas.Cell.Mouth, 0x5A3A3A);
        Cell(CatAtlas.Cell.Pupil, 0x201A1E);
        return Encode(surface);
    }

    /// <summary>A mask: white where the clothing covers the fur, black elsewhere.</summary>
    public static byte[] Mask(ClothCover cover)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var g = surface.Canvas;
        g.Clear(SKColors.Black);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = false };
        var torso = R(Torso);
        // Equal ends, as in a default ClothCover, mean no torso band. The fractions count down
        // from the top of the region.
        if (cover.TorsoTo > cover.TorsoFrom)
        {
            g.DrawRect(new SKRect(torso.Left, torso.Top + torso.Height * cover.TorsoFrom, torso.Right, torso.Top + torso.Height * cover.TorsoTo), paint);
        }
        if (cover.HeadAbove < 1)
        {
            var head = R(HeadRegion);
            // Turns a height on a unit sphere into a row of the head region, whose rows are spaced
            // by angle. A height of 1 gives 0, 0 gives 0.5, and 0.55 gives about 0.31, so the top
            // 31 % turns white. The default of 2 never gets here.
            float v = 0.5f - MathF.Asin(Math.Clamp(cover.HeadAbove, -1, 1)) / MathF.PI;
            g.DrawRect(new SKRect(head.Left, head.Top, head.Right, head.Top + head.Height * v), paint);
        }
        if (cover.FrontLegs)
        {
            var legs = R(FrontLegs);
            g.DrawRect(new SKRect(legs.Left, legs.Top, legs.Right, legs.Top + legs.Height * 0.2f), paint);
        }
        return Encode(surface);
    }

    private static byte[] Encode(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
