/*
 * Builds six larger set pieces from painted primitives, each modelled in its own space with the
 * floor at y = 0. All passes one builder method per piece to Piece, which gives it an empty mesh
 * to fill. The larger builders call smaller ones for windows, plants, pictures and the like,
 * handing over a position in the same mesh. The mesh's paint is shared by them all and helpers
 * leave it changed, so set the colour again after calling one. SideWall alone goes through a
 * scratch mesh, to place a turned picture.
 */
using System.Numerics;
using static Mewpan.Content.Models.Shapes;

namespace Mewpan.Content.Models;

/// <summary>
/// Pieces of the play scene's kitchen: the long counter the pans stand over, the cats' table with
/// its gingham cloth and cushions, the back wall with its window, the side walls, the plank floor
/// and the sideboards the scenery rows repeat along the level. Sizes are in world units: the
/// counter's top is at 1.4 and 2.4 wide, the cats sit at 1.2 on a table 2.6 in front of the pans.
/// </summary>
public static class LevelKitchen
{
    /// <summary>
    /// RunCounter fills exactly this length, from -1.55 to 1.55, so copies placed this far apart
    /// along z meet end to end.
    /// </summary>
    public const float CounterLength = 3.1f;
    /// <summary>
    /// Moves only the slab, tiles and edge strips. The cabinet, doors and board beneath use fixed
    /// heights, so they must be changed along with it.
    /// </summary>
    public const float CounterTop = 1.4f;

    private const uint Wood = 0xC9925E, DarkWood = 0x8A6248, Sage = 0x9FC9A8, SageDeep = 0x86B892, Cream = 0xFFF4E0,
        Brass = 0xE8C26A, Grout = 0xE9D8C6, TileA = 0xFFF8EE, TileB = 0xFCEDE4, Terracotta = 0xE0875F, Leaf = 0x7CC47A, LeafDeep = 0x5FAE6A,
        Wallpaper = 0xFCE9D8, WallStripe = 0xF8DDC9, Wainscot = 0xF3B9AE, White = 0xFFFFFF, Curtain = 0xF7A8B8, CurtainDeep = 0xF48FA6;

    /// <summary>
    /// Users index this modulo its length, starting at different offsets, so reordering it
    /// recolours the bunting, plates and bowls together.
    /// </summary>
    private static readonly uint[] Pastels = { 0xF7A8B8, 0xFFD6A5, 0xBDE0FE, 0xCDEAC0, 0xE6D9FF, 0xFFF1A8 };

    /// <summary>
    /// Sets the colour for the shapes added after it, until the next call.
    /// </summary>
    private static void P(MeshBuild m, uint rgb) => m.Paint = new Paint(Rgb(rgb), static _ => new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Each builder runs only when the caller asks for its piece, and runs again on a second
    /// enumeration.
    /// </summary>
    public static IEnumerable<ModelBuild> All()
    {
        yield return Piece("RunCounter", RunCounter);
        yield return Piece("CatTable", CatTable);
        yield return Piece("BackWall", BackWall);
        yield return Piece("SideWall", SideWall);
        yield return Piece("PlankFloor", PlankFloor);
        yield return Piece("Sideboard", Sideboard);
    }

    /// <summary>One length of the counter along z, centred on its origin: cabinets with doors on both long sides, a butcher-block top.</summary>
    private static void RunCounter(MeshBuild m)
    {
        float h = CounterLength / 2;
        P(m, DarkWood);
        // The plinth is 0.05 narrower than the cabinet on each long side, which leaves a recess at
        // the foot.
        Box(m, new Vector3(0, 0.06f, 0), new Vector3(1.1f, 0.06f, h), Quaternion.Identity);
        P(m, Sage);
        Box(m, new Vector3(0, 0.7f, 0), new Vector3(1.15f, 0.6f, h), Quaternion.Identity);
        foreach (var side in new[] { -1f, 1f })
        {
            // Two doors per side, centred at z = -0.775 and 0.775. Each is 0.06 short of its half
            // at both ends, so neighbours stay 0.12 apart.
            foreach (var zc in new[] { -h / 2, h / 2 })
            {
                P(m, Cream);
                Box(m, new Vector3(side * 1.16f, 0.72f, zc), new Vector3(0.012f, 0.5f, h / 2 - 0.06f), Quaternion.Identity);
                P(m, SageDeep);
                // The inner panel stands 0.006 further out than the door (1.178 against 1.172), so
                // the two faces never share a plane and flicker.
                Box(m, new Vector3(side * 1.17f, 0.72f, zc), new Vector3(0.008f, 0.4f, h / 2 - 0.16f), Quaternion.Identity);
                P(m, Brass);
                // Puts each knob on the door edge nearest the middle: -0.775 + 0.555 = -0.22 on
                // one door and 0.22 on the other.
                Ellipsoid(m, new Vector3(side * 1.19f, 1.0f, zc + (h / 2 - 0.22f) * (zc < 0 ? 1 : -1)), new Vector3(0.035f), Quaternion.Identity, 6, 4);
            }
        }
        P(m, 0xD9AE7E);
        Box(m, new Vector3(0, 1.31f, 0), new Vector3(1.2f, 0.01f, h), Quaternion.Identity);
        // A tiled top in cream and blush, so the worktop never reads as more floor.
        P(m, Grout);
        // Centred half its thickness below CounterTop, so its upper face lies exactly at that
        // height and shows between the tiles as grout.
        Box(m, new Vector3(0, CounterTop - 0.045f, 0), new Vector3(1.2f, 0.045f, h), Quaternion.Identity);
        const float tile = 0.3f;
        // Rounding rather than truncating keeps 2.4 / 0.3 at 8 even if the float quotient falls
        // just short. Along z, 3.1 / 0.3 = 10.33 gives 10 tiles.
        int nx = (int)MathF.Round(2.4f / tile), nz = (int)MathF.Round(CounterLength / tile);
        // Stretches the tiles to 0.31 so that ten fill the length with no cut row. As ten is even,
        // the chequer also carries on across the joint between two counters.
        float tz = CounterLength / nz;
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                P(m, ((i + k) & 1) == 0 ? TileA : TileB);
                Box(m, new Vector3(-1.2f + (i + 0.5f) * tile, CounterTop + 0.002f, -h + (k + 0.5f) * tz), new Vector3(tile / 2 - 0.012f, 0.002f, tz / 2 - 0.012f), Quaternion.Identity);
            }
        }
        P(m, Wood);
        foreach (var side in new[] { -1f, 1f })
        {
            // The strips rise to 1.41, just above the tiles at 1.404, and cover the slab's long
            // edges.
            Box(m, new Vector3(side * 1.2f, CounterTop - 0.03f, 0), new Vector3(0.035f, 0.04f, h), Quaternion.Identity);
        }
    }

    /// <summary>The cats' table: wooden legs, a pink gingham cloth hanging over the front, a cushion under each cat.</summary>
    private static void CatTable(MeshBuild m)
    {
        const float top = 1.2f, hx = 1.2f, hz = 0.8f, cell = 0.2f;
        P(m, Wood);
        foreach (var (x, z) in new[] { (-1.05f, -0.65f), (1.05f, -0.65f), (-1.05f, 0.65f), (1.05f, 0.65f) })
        {
            // Legs end at 1.16, inside the tabletop, which starts at 1.14, so there is no visible
            // join.
            Box(m, new Vector3(x, (top - 0.04f) / 2, z), new Vector3(0.05f, (top - 0.04f) / 2, 0.05f), Quaternion.Identity);
        }
        Box(m, new Vector3(0, top - 0.03f, 0), new Vector3(hx, 0.03f, hz), Quaternion.Identity);
        // Gives 12 by 8 squares. Cells are full size here, without gaps, because they are one
        // cloth.
        int nx = (int)MathF.Round(2 * hx / cell), nz = (int)MathF.Round(2 * hz / cell);
        for (int i = 0; i < nx; i++)
        {
            float x = -hx + (i + 0.5f) * cell;
            for (int k = 0; k < nz; k++)
            {
                P(m, Gingham(i, k));
                Box(m, new Vector3(x, top + 0.003f, -hz + (k + 0.5f) * cell), new Vector3(cell / 2, 0.003f, cell / 2), Quaternion.Identity);
            }
            for (int k = 0; k < 2; k++)
            {
                // The cloth's drop on the side facing the pans.
                P(m, Gingham(i, k));
                // Each row is 0.125 high (twice 0.2 / 3.2) and the next is 0.125 lower (0.2 /
                // 1.6), so the two meet at 1.0875. Change both divisors together.
                Box(m, new Vector3(x, top - 0.05f - k * cell / 1.6f, -hz - 0.01f), new Vector3(cell / 2, cell / 3.2f, 0.006f), Quaternion.Identity);
            }
        }
        uint[] cushions = { 0xFFD6A5, 0xBDE0FE, 0xCDEAC0 };
        for (int i = 0; i < 3; i++)
        {
            P(m, cushions[i]);
            // Cushions sit at x = -0.7, 0 and 0.7, their centres 0.02 above the tabletop so that
            // the lower part sinks into the cloth.
            Ellipsoid(m, new Vector3(-0.7f + i * 0.7f, top + 0.02f, 0.1f), new Vector3(0.27f, 0.035f, 0.27f), Quaternion.Identity, 12, 5);
        }
    }

    /// <summary>
    /// Adds the parities of column and row, as crossing threads do: (0, 0) is white, (1, 0) and (0,
    /// 1) are the middle pink, (1, 1) is the deep one.
    /// </summary>
    private static uint Gingham(int i, int k) => ((i & 1) + (k & 1)) switch { 0 => 0xFFFFFFu, 1 => 0xF9C6CCu, _ => 0xF29AA5u };

    /// <summary>The wall behind the cats, its face towards -z: striped paper, wainscot, a big window with curtains and plants, a clock, a picture, bunting.</summary>
    private static void BackWall(MeshBuild m)
    {
        P(m, Wallpaper);
        // The face lies at z = 0, so everything hung on the wall uses negative z to stand out from
        // it.
        Box(m, new Vector3(0, 2.8f, 0.05f), new Vector3(5.2f, 2.8f, 0.05f), Quaternion.Identity);
        P(m, WallStripe);
        // Runs from -5 to 5 in steps of 0.5, which floats hold exactly. The last stripe ends at
        // 5.1, inside the wall's edge at 5.2.
        for (float x = -5f; x < 5.2f; x += 0.5f)
        {
            Box(m, new Vector3(x, 3.4f, -0.002f), new Vector3(0.1f, 2.2f, 0.002f), Quaternion.Identity);
        }
        P(m, Wainscot);
        Box(m, new Vector3(0, 0.6f, -0.02f), new Vector3(5.2f, 0.6f, 0.02f), Quaternion.Identity);
        P(m, White);
        // The rail spans 1.19 to 1.25 and so hides the line at 1.2 where stripes and wainscot
        // meet.
        Box(m, new Vector3(0, 1.22f, -0.04f), new Vector3(5.2f, 0.03f, 0.03f), Quaternion.Identity);
        Window(m, new Vector3(0, 2.55f, 0), 1.3f, 0.75f);
        P(m, White);
        Box(m, new Vector3(0, 1.74f, -0.1f), new Vector3(1.45f, 0.035f, 0.1f), Quaternion.Identity);
        // 1.775 is the top of the sill just added (1.74 + 0.035); move the plants with it.
        Plant(m, new Vector3(-0.95f, 1.775f, -0.1f), 0.09f);
        Plant(m, new Vector3(0.95f, 1.775f, -0.1f), 0.07f);
        // Curtains, tied back, and a scalloped valance.
        foreach (var side in new[] { -1f, 1f })
        {
            P(m, Curtain);
            Box(m, new Vector3(side * 1.55f, 2.6f, -0.08f), new Vector3(0.24f, 0.95f, 0.02f), Quaternion.Identity);
            P(m, CurtainDeep);
            Box(m, new Vector3(side * 1.55f, 2.3f, -0.11f), new Vector3(0.25f, 0.035f, 0.02f), Quaternion.Identity);
        }
        P(m, CurtainDeep);
        Box(m, new Vector3(0, 3.52f, -0.09f), new Vector3(1.85f, 0.13f, 0.03f), Quaternion.Identity);
        // Eleven scallops, each as wide as the step, so they touch. The limit is 1.71, not 1.7, so
        // rounding built up in x can't drop the last one.
        for (float x = -1.7f; x <= 1.71f; x += 0.34f)
        {
            Ellipsoid(m, new Vector3(x, 3.39f, -0.09f), new Vector3(0.17f, 0.07f, 0.03f), Quaternion.Identity, 8, 4);
        }
        Clock(m, new Vector3(2.9f, 2.9f, -0.02f));
        Picture(m, new Vector3(-2.9f, 2.8f, -0.02f));
        Bunting(m, new Vector3(-4.6f, 4.35f, -0.15f), new Vector3(4.6f, 4.35f, -0.15f), 0.5f);
        // A dresser and a fern either side of the cats' table.
        Dresser(m, new Vector3(-3.1f, 0, -0.35f));
        Plant(m, new Vector3(3.1f, 0, -0.4f), 0.35f);
    }

    /// <summary>
    /// Takes the centre on the wall's face and half sizes, and builds towards -z. Each layer's
    /// front is nearer the viewer than the one before: glass at 0.010, pale sky at 0.011, clouds
    /// from 0.022, hills from 0.024, bars at 0.045, frame at 0.06. Keep that order, or a layer
    /// disappears behind another.
    /// </summary>
    private static void Window(MeshBuild m, Vector3 c, float hw, float hh)
    {
        P(m, 0xBFE6FF);
        Box(m, c + new Vector3(0, 0, -0.005f), new Vector3(hw, hh, 0.005f), Quaternion.Identity);
        P(m, 0xD9F1FF);
        // Covers the glass from a tenth of hh below the centre up to its top edge.
        Box(m, c + new Vector3(0, hh * 0.45f, -0.008f), new Vector3(hw, hh * 0.55f, 0.003f), Quaternion.Identity);
        P(m, White);
        // Cloud positions are fractions of the half sizes, so they follow the window's shape,
        // while s scales only the clouds themselves.
        foreach (var (x, y, s) in new[] { (-0.6f, 0.35f, 1f), (0.45f, 0.5f, 0.8f), (0.9f, 0.2f, 0.6f) })
        {
            Ellipsoid(m, c + new Vector3(x * hw, y * hh, -0.012f), new Vector3(0.22f * s, 0.08f * s, 0.01f), Quaternion.Identity, 8, 4);
            Ellipsoid(m, c + new Vector3(x * hw + 0.12f * s, y * hh + 0.05f * s, -0.013f), new Vector3(0.14f * s, 0.08f * s, 0.01f), Quaternion.Identity, 8, 4);
        }
        P(m, 0xA8DCA0);
        Ellipsoid(m, c + new Vector3(-0.5f * hw, -hh, -0.014f), new Vector3(hw * 0.8f, hh * 0.45f, 0.01f), Quaternion.Identity, 12, 5);
        P(m, 0x8FD08A);
        Ellipsoid(m, c + new Vector3(0.55f * hw, -hh, -0.016f), new Vector3(hw * 0.7f, hh * 0.35f, 0.01f), Quaternion.Identity, 12, 5);
        P(m, White);
        Box(m, c + new Vector3(0, hh + 0.03f, -0.03f), new Vector3(hw + 0.06f, 0.04f, 0.03f), Quaternion.Identity);
        Box(m, c + new Vector3(0, -hh - 0.03f, -0.03f), new Vector3(hw + 0.06f, 0.04f, 0.03f), Quaternion.Identity);
        Box(m, c + new Vector3(-hw - 0.03f, 0, -0.03f), new Vector3(0.04f, hh + 0.06f, 0.03f), Quaternion.Identity);
        Box(m, c + new Vector3(hw + 0.03f, 0, -0.03f), new Vector3(0.04f, hh + 0.06f, 0.03f), Quaternion.Identity);
        Box(m, c + new Vector3(0, 0, -0.025f), new Vector3(0.025f, hh, 0.02f), Quaternion.Identity);
        Box(m, c + new Vector3(0, 0.1f * hh, -0.025f), new Vector3(hw, 0.025f, 0.02f), Quaternion.Identity);
    }

    /// <summary>
    /// Here at is the middle of the pot's base, and size scales pot and leaves alike. The pot is
    /// 1.25 times size high, so 0.35 gives one about 0.44 tall.
    /// </summary>
    private static void Plant(MeshBuild m, Vector3 at, float size)
    {
        P(m, Terracotta);
        Lathe(m, at, Quaternion.Identity, new Vector3(size), new[] { new Vector2(0, 0), new Vector2(0.8f, 0), new Vector2(1f, 1f), new Vector2(1.1f, 1.1f), new Vector2(1.1f, 1.25f), new Vector2(0, 1.25f) }, 10);
        for (int i = 0; i < 7; i++)
        {
            P(m, i % 2 == 0 ? Leaf : LeafDeep);
            float a = i * MathF.Tau / 7;
            // Leans each leaf about 29 degrees outwards (0.55 across for 1 up). It is longer than
            // one unit, so it is normalised before it goes to FromTo.
            var dir = new Vector3(MathF.Cos(a) * 0.55f, 1f, MathF.Sin(a) * 0.55f);
            Ellipsoid(m, at + new Vector3(0, 1.25f * size, 0) + dir * size * 0.9f, new Vector3(0.35f, 0.9f, 0.35f) * size, FromTo(Vector3.UnitY, Vector3.Normalize(dir)), 7, 4);
        }
    }

    private static void Clock(MeshBuild m, Vector3 c)
    {
        // Turns the lathe's axis from +y to -z, so profile heights become distance out from the
        // wall.
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        P(m, CurtainDeep);
        Lathe(m, c, face, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.34f, 0), new Vector2(0.34f, 0.05f), new Vector2(0, 0.05f) }, 20);
        P(m, White);
        Lathe(m, c + new Vector3(0, 0, -0.05f), face, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.29f, 0), new Vector2(0, 0.008f) }, 20);
        P(m, 0x5A4A48);
        // The longer hand points up and the shorter one towards +x, which is right for a viewer
        // facing the wall: three o'clock. The second hand lies 0.003 further out so they don't
        // share a plane.
        Box(m, c + new Vector3(0, 0.09f, -0.065f), new Vector3(0.015f, 0.1f, 0.005f), Quaternion.Identity);
        Box(m, c + new Vector3(0.07f, 0, -0.068f), new Vector3(0.08f, 0.013f, 0.005f), Quaternion.Identity);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            Box(m, c + new Vector3(MathF.Cos(a) * 0.24f, MathF.Sin(a) * 0.24f, -0.062f), new Vector3(0.012f), Quaternion.Identity);
        }
    }

    /// <summary>A framed picture of a fish, the cats' favourite subject.</summary>
    private static void Picture(MeshBuild m, Vector3 c)
    {
        P(m, Wood);
        Box(m, c, new Vector3(0.42f, 0.33f, 0.025f), Quaternion.Identity);
        P(m, 0xFFF8EE);
        Box(m, c + new Vector3(0, 0, -0.026f), new Vector3(0.35f, 0.26f, 0.003f), Quaternion.Identity);
        P(m, 0x86B8F0);
        Ellipsoid(m, c + new Vector3(0.03f, 0, -0.03f), new Vector3(0.17f, 0.09f, 0.005f), Quaternion.Identity, 10, 4);
        Cone(m, c + new Vector3(-0.12f, 0, -0.03f), c + new Vector3(-0.26f, 0, -0.03f), 0.09f, 3);
        P(m, 0x2A2226);
        Ellipsoid(m, c + new Vector3(0.13f, 0.02f, -0.036f), new Vector3(0.015f), Quaternion.Identity, 6, 4);
    }

    /// <summary>
    /// Hangs a string between two points and spaces flags along it. The ends must differ, since the
    /// direction of a zero-length piece can't be normalised.
    /// </summary>
    private static void Bunting(MeshBuild m, Vector3 from, Vector3 to, float sag)
    {
        const int flags = 17;
        P(m, White);
        // The drop is a parabola: none at t = 0 or 1, and the full sag at the middle, where 4 *
        // 0.5 * 0.5 = 1.
        Vector3 At(float t) => Vector3.Lerp(from, to, t) - new Vector3(0, sag * 4 * t * (1 - t), 0);
        for (int i = 0; i < 40; i++)
        {
            var a = At(i / 40f);
            var b = At((i + 1) / 40f);
            // Each straight piece is as long as the distance between its ends and turned to lie
            // along it, so forty of them read as one curve.
            Box(m, (a + b) / 2, new Vector3(Vector3.Distance(a, b) / 2, 0.008f, 0.008f), FromTo(Vector3.UnitX, Vector3.Normalize(b - a)));
        }
        // The flags are single triangles with no thickness, so they need both sides. It is turned
        // off again below, as later shapes in this mesh would inherit it.
        m.TwoSided = true;
        for (int i = 0; i < flags; i++)
        {
            P(m, Pastels[i % Pastels.Length]);
            // Each flag takes the middle 80 percent of its slot, so a fifth of a slot stays open
            // between neighbours.
            var a = At((i + 0.1f) / flags);
            var b = At((i + 0.9f) / flags);
            var tip = (a + b) / 2 - new Vector3(0, 0.26f, 0);
            m.Tri(a, b, tip);
        }
        m.TwoSided = false;
    }

    /// <summary>
    /// Here at is the floor point under the cabinet's middle, with the doors towards -z. The
    /// deepest parts behind, cabinet and rack, end 0.3 further back, so BackWall's -0.35 keeps them
    /// just clear of the wall.
    /// </summary>
    private static void Dresser(MeshBuild m, Vector3 at)
    {
        P(m, Sage);
        Box(m, at + new Vector3(0, 0.5f, 0), new Vector3(0.7f, 0.5f, 0.3f), Quaternion.Identity);
        P(m, Cream);
        Box(m, at + new Vector3(0, 1.02f, 0), new Vector3(0.75f, 0.03f, 0.33f), Quaternion.Identity);
        foreach (var x in new[] { -0.35f, 0.35f })
        {
            P(m, Cream);
            Box(m, at + new Vector3(x, 0.5f, -0.305f), new Vector3(0.3f, 0.4f, 0.008f), Quaternion.Identity);
            P(m, Brass);
            Ellipsoid(m, at + new Vector3(x * 0.3f, 0.6f, -0.32f), new Vector3(0.03f), Quaternion.Identity, 6, 4);
        }
        // A plate rack above it with four plates on show.
        P(m, Wood);
        Box(m, at + new Vector3(0, 1.65f, 0.2f), new Vector3(0.7f, 0.02f, 0.1f), Quaternion.Identity);
        Box(m, at + new Vector3(0, 2.25f, 0.2f), new Vector3(0.7f, 0.02f, 0.1f), Quaternion.Identity);
        // A full quarter turn would face the plates straight at -z; the 0.2 radians held back tilt
        // them about 11 degrees upwards, leaning on the rack.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.2f);
        for (int i = 0; i < 4; i++)
        {
            P(m, Pastels[(i + 1) % Pastels.Length]);
            // The centre at 1.83 and radius of 0.15 put the lower rim just above the board's top
            // at 1.67.
            Lathe(m, at + new Vector3(-0.51f + i * 0.34f, 1.83f, 0.15f), upright, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.15f, 0), new Vector2(0.15f, 0.02f), new Vector2(0, 0.02f) }, 14);
        }
        P(m, 0xBDE0FE);
        Lathe(m, at + new Vector3(-0.4f, 1.05f, 0), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.12f, 0), new Vector2(0.14f, 0.16f), new Vector2(0.06f, 0.2f), new Vector2(0, 0.2f) }, 10);
        P(m, 0xFFD6A5);
        Lathe(m, at + new Vector3(0.35f, 1.05f, 0), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(0.2f, 0.1f), new Vector2(0, 0.1f) }, 12);
        foreach (var (x, z, c) in new[] { (0.3f, 0.02f, 0xF27D52u), (0.42f, -0.04f, 0xF7C948u), (0.36f, 0.08f, 0xE85D5Du) })
        {
            P(m, c);
            // Fruit reaches down to 1.11, below the bowl's rim at 1.15, so it looks as if it rests
            // inside.
            Ellipsoid(m, at + new Vector3(x, 1.17f, z), new Vector3(0.06f), Quaternion.Identity, 8, 5);
        }
    }

    /// <summary>A long wall along z with its face towards +x (turn it half round for the other side): paper, wainscot, a window every six units.</summary>
    private static void SideWall(MeshBuild m)
    {
        const float half = 18f;
        P(m, Wallpaper);
        Box(m, new Vector3(-0.05f, 2.8f, 0), new Vector3(0.05f, 2.8f, half), Quaternion.Identity);
        P(m, Wainscot);
        Box(m, new Vector3(0.02f, 0.6f, 0), new Vector3(0.02f, 0.6f, half), Quaternion.Identity);
        P(m, White);
        Box(m, new Vector3(0.04f, 1.22f, 0), new Vector3(0.03f, 0.03f, half), Quaternion.Identity);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Windows fall at -15, -9, -3, 3, 9 and 15, so the end ones are three units from the
        // wall's ends.
        for (float z = -half + 3; z < half; z += 6)
        {
            P(m, 0xBFE6FF);
            Box(m, new Vector3(0.005f, 2.6f, z), new Vector3(0.005f, 0.6f, 0.9f), Quaternion.Identity);
            P(m, White);
            Box(m, new Vector3(0.03f, 3.23f, z), new Vector3(0.03f, 0.04f, 0.96f), Quaternion.Identity);
            Box(m, new Vector3(0.03f, 1.97f, z), new Vector3(0.05f, 0.04f, 1f), Quaternion.Identity);
            Box(m, new Vector3(0.03f, 2.6f, z - 0.93f), new Vector3(0.03f, 0.66f, 0.04f), Quaternion.Identity);
            Box(m, new Vector3(0.03f, 2.6f, z + 0.93f), new Vector3(0.03f, 0.66f, 0.04f), Quaternion.Identity);
            Box(m, new Vector3(0.025f, 2.6f, z), new Vector3(0.02f, 0.6f, 0.025f), Quaternion.Identity);
            P(m, Curtain);
            Box(m, new Vector3(0.07f, 2.65f, z - 1.1f), new Vector3(0.02f, 0.7f, 0.18f), Quaternion.Identity);
            Box(m, new Vector3(0.07f, 2.65f, z + 1.1f), new Vector3(0.02f, 0.7f, 0.18f), Quaternion.Identity);
            Picture(m, new Vector3(0.03f, 2.7f, z + 3), turn);
        }
    }

    /// <summary>
    /// The other overload only builds facing -z, so the picture is made around the origin in a
    /// scratch mesh and then copied across. Building it at the origin makes the turn happen about
    /// its own centre.
    /// </summary>
    private static void Picture(MeshBuild m, Vector3 c, Quaternion turn)
    {
        var tmp = new MeshBuild("tmp") { Paint = m.Paint };
        Picture(tmp, Vector3.Zero);
        Copy(tmp, m, turn, c);
    }

    /// <summary>
    /// Reads the first submesh only, and passes on positions and colour but not normals. It leaves
    /// the target's paint at the last triangle's colour, so set the paint again afterwards.
    /// </summary>
    private static void Copy(MeshBuild from, MeshBuild to, Quaternion turn, Vector3 at)
    {
        // Re-adds the triangles turned and moved, keeping each corner's colour.
        var tri = from.SubMeshes[0];
        for (int i = 0; i + 2 < tri.Count; i += 3)
        {
            // Reads the second and third corners crosswise: stored corners 0, 1, 2 reach Tri as 0,
            // 2, 1.
            int a = tri[i], c = tri[i + 1], b = tri[i + 2];
            // The first corner's colour is used for the whole triangle, which suits shapes painted
            // in one colour.
            to.Paint = Paint.Solid(from.Colors[a]);
            to.Tri(at + Vector3.Transform(from.Positions[a], turn), at + Vector3.Transform(from.Positions[b], turn), at + Vector3.Transform(from.Positions[c], turn));
        }
    }

    /// <summary>Warm planks along z, 12 by 12.</summary>
    private static void PlankFloor(MeshBuild m)
    {
        uint[] tones = { 0xE6BF91, 0xDDB383, 0xE9C59A, 0xD8AD7E };
        int n = 0;
        for (float x = -6f; x < 6f; x += 0.4f)
        {
            // Shifts the joints over a cycle of three rows: 0, 1.3, 2.6. The shift must stay under
            // the plank length of 4, or the first plank would have nothing left after clipping.
            float offset = (n % 3) * 1.3f;
            for (float z = -6f - offset; z < 6f; z += 4f)
            {
                // Cuts planks to the floor's edge: in the second row the first runs from -7.3 to
                // -3.3 and is kept from -6.
                float z0 = MathF.Max(z, -6f), z1 = MathF.Min(z + 4f, 6f);
                // Picks a tone from row and position, so a rebuild gives the same floor. Masking
                // with 3 stays within 0 to 3 even for negative sums, where a remainder would not:
                // row 0 at z = -6 gives -42, and so tone 2. It relies on there being four tones.
                P(m, tones[(n + (int)(z * 7)) & 3]);
                Box(m, new Vector3(x + 0.2f, -0.04f, (z0 + z1) / 2), new Vector3(0.195f, 0.04f, (z1 - z0) / 2 - 0.01f), Quaternion.Identity);
            }
            n++;
        }
        P(m, 0xB98A5E);
        // A dark sheet directly under the planks, whose undersides are at -0.08, so the gaps
        // between them read as shadow.
        Box(m, new Vector3(0, -0.085f, 0), new Vector3(6f, 0.005f, 6f), Quaternion.Identity);
    }

    /// <summary>A low sideboard along z (2.2 long, starting at its origin), things on top: jars, a plant, stacked bowls.</summary>
    private static void Sideboard(MeshBuild m)
    {
        P(m, Sage);
        Box(m, new Vector3(0, 0.46f, 1.25f), new Vector3(0.32f, 0.44f, 1.05f), Quaternion.Identity);
        P(m, Cream);
        // The top runs from z = 0.15 to 2.35 and its surface is at 0.95, the height everything on
        // it starts from.
        Box(m, new Vector3(0, 0.92f, 1.25f), new Vector3(0.36f, 0.03f, 1.1f), Quaternion.Identity);
        foreach (var side in new[] { -1f, 1f })
        {
            for (int d = 0; d < 3; d++)
            {
                // Doors are centred at 0.55, 1.25 and 1.95, each 0.6 long, leaving 0.1 between
                // them.
                float zc = 0.55f + d * 0.7f;
                P(m, Cream);
                Box(m, new Vector3(side * 0.325f, 0.47f, zc), new Vector3(0.008f, 0.34f, 0.3f), Quaternion.Identity);
                P(m, Brass);
                Ellipsoid(m, new Vector3(side * 0.34f, 0.62f, zc), new Vector3(0.028f), Quaternion.Identity, 6, 4);
            }
        }
        uint[] jars = { 0xF7A8A8, 0xA8D0F7, 0xF7E08A };
        for (int i = 0; i < 3; i++)
        {
            P(m, jars[i]);
            float z = 0.45f + i * 0.24f;
            // Each jar is 0.04 taller than the last: 0.23, 0.27, 0.31. The lid below adds the same
            // step to 1.18 (0.95 + 0.23), so it stays on the rim.
            Lathe(m, new Vector3(0, 0.95f, z), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.09f, 0), new Vector2(0.1f, 0.2f + i * 0.04f), new Vector2(0.07f, 0.23f + i * 0.04f), new Vector2(0, 0.23f + i * 0.04f) }, 9);
            P(m, White);
            Lathe(m, new Vector3(0, 1.18f + i * 0.04f, z), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.075f, 0), new Vector2(0.075f, 0.035f), new Vector2(0, 0.035f) }, 9);
        }
        Plant(m, new Vector3(0, 0.95f, 1.45f), 0.14f);
        for (int i = 0; i < 3; i++)
        {
            P(m, Pastels[(i + 2) % Pastels.Length]);
            // Each bowl starts 0.06 higher, which is the height of the one under it, and is a
            // little narrower, so the stack tapers from a radius of 0.16 to 0.136.
            Lathe(m, new Vector3(0, 0.95f + i * 0.06f, 1.95f), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.09f - i * 0.008f, 0), new Vector2(0.16f - i * 0.012f, 0.06f), new Vector2(0, 0.06f) }, 12);
        }
    }

    /// <summary>
    /// Runs the builder at once on a new mesh, so no paint or geometry carries over between pieces.
    /// </summary>
    private static ModelBuild Piece(string name, Action<MeshBuild> make)
    {
        var model = new ModelBuild(name);
        var m = new MeshBuild("Model");
        make(m);
        model.Meshes.Add((m, new[] { "Kitchen" }));
        return model;
    }
}
