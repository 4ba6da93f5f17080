/*
 * Builds small food models from simple solids, with one entry in Foods for each. Build sets up a
 * root bone and a "food" bone, runs the entry's Make on an empty mesh, turns some foods on their
 * side, and adds the "Fly" and "Rest" clips, which rotate the food bone. Make delegates call P to
 * set a colour and then add shapes, so each shape takes the paint most recently set on the mesh.
 * Solids are overlapped rather than joined, and details sit slightly outside the surface beneath
 * them.
 */
using System.Numerics;
using static Mewpan.Content.Models.Shapes;

namespace Mewpan.Content.Models;

/// <summary>
/// The ten foods, each about 0.5 units long, skinned to one bone "food" that the "Fly" clip
/// tumbles, so the carrier's own rotation stays free for the flight.
/// </summary>
public static class FoodModel
{
    public const string MaterialSlot = "Food";

    /// <summary>
    /// Build picks an entry by its position here, not by its serial, so inserting or reordering
    /// rows changes which food an index gives.
    /// </summary>
    public static readonly (string Serial, string Name, Action<MeshBuild> Make)[] Foods =
    {
        ("5001", "Fish", m =>
        {
            // Pale silver-blue: raw it reads as fish, cooking warms it to gold rather than olive.
            P(m, 0xC4DCF0);
            Ellipsoid(m, Vector3.Zero, new Vector3(0.09f, 0.13f, 0.25f), Quaternion.Identity, 8, 6);
            P(m, 0xA9C8EA);
            // The quarter turn about X points the outline's axis backwards, so the tail runs from
            // z -0.2 to -0.36. Scaling X by 0.25 flattens it: 0.15 tall either way but under 0.04
            // thick. The outline ends at 0.12 after reaching 0.16, which leaves a hollow between
            // the tips.
            Lathe(m, new Vector3(0, 0, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), new Vector3(0.25f, 1, 1),
                new[] { new Vector2(0, 0), new Vector2(0.06f, 0.02f), new Vector2(0.15f, 0.16f), new Vector2(0.1f, 0.15f), new Vector2(0, 0.12f) }, 8);
            Cone(m, new Vector3(0, 0.1f, -0.02f), new Vector3(0, 0.18f, -0.1f), 0.06f, 3);
            P(m, 0xF6F2E8);
            Ellipsoid(m, new Vector3(0, -0.04f, 0.04f), new Vector3(0.07f, 0.07f, 0.16f), Quaternion.Identity, 7, 5);
            Eyes(m, new Vector3(0.065f, 0.03f, 0.16f));
        }),
        ("5002", "Shrimp", m =>
        {
            for (int i = 0; i < 6; i++)
            {
                P(m, i % 2 == 0 ? 0xF7A08Bu : 0xF48C76u);
                // Six segments along a circle of radius 0.16, from -0.4 to 1.7 radians. A step of
                // 0.42 moves about 0.067 along the curve, less than a segment's length of 0.12, so
                // neighbours overlap without gaps. Turning by -a keeps each one lined up with the
                // curl while its width shrinks from 0.075 to 0.045.
                float a = -0.4f + i * 0.42f;
                var c = new Vector3(0, MathF.Sin(a) * 0.16f, MathF.Cos(a) * 0.16f);
                Ellipsoid(m, c, new Vector3(0.075f - i * 0.006f, 0.06f, 0.07f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), 8, 5);
            }
            // The tail fan grows out of the last segment, along the curl: two flat lobes spread sideways.
            P(m, 0xE8705C);
            // An angle just past the last segment's 1.7, so the fan starts where the body ends.
            // The direction two lines down is the circle's tangent at that angle.
            const float end = 2.1f;
            var root = new Vector3(0, MathF.Sin(end) * 0.16f, MathF.Cos(end) * 0.16f);
            var along = new Vector3(0, MathF.Cos(end), -MathF.Sin(end));
            var tilt = FromTo(Vector3.UnitZ, along);
            foreach (float side in new[] { -1f, 1f })
            {
                // Concatenate applies its first rotation first: the lobe is splayed sideways while
                // still lying along Z, then the pair is tilted onto the curl. Swapping them would
                // splay about the world's upright axis instead.
                var spread = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.4f), tilt);
                Ellipsoid(m, root + along * 0.055f + new Vector3(side * 0.03f, 0, 0), new Vector3(0.045f, 0.014f, 0.065f), spread, 8, 5);
            }
            Eyes(m, new Vector3(0.05f, -0.02f, 0.2f));
        }),
        ("5003", "Egg", m =>
        {
            P(m, 0xFFFFFF);
            Lathe(m, Vector3.Zero, Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.22f, 0.005f), new Vector2(0.26f, 0.03f), new Vector2(0.2f, 0.045f), new Vector2(0, 0.05f) }, 12);
            P(m, 0xFFC93C);
            Ellipsoid(m, new Vector3(0.02f, 0.05f, 0.02f), new Vector3(0.1f, 0.05f, 0.1f), Quaternion.Identity, 10, 5);
        }),
        ("5004", "Sausage", m =>
        {
            P(m, 0xE07A5F);
            Capsule(m, new Vector3(0, 0, -0.16f), new Vector3(0, 0, 0.16f), 0.08f, 0.08f, 10);
            P(m, 0xC8654D);
            for (int i = -1; i <= 1; i++)
            {
                // The score marks are centred at 0.075, just under the sausage's radius of 0.08,
                // so they lie partly sunk in the top of the skin.
                Box(m, new Vector3(0, 0.075f, i * 0.09f), new Vector3(0.05f, 0.01f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            }
        }),
        ("5005", "Steak", m =>
        {
            P(m, 0xD9636B);
            Lathe(m, Vector3.Zero, Quaternion.Identity, new Vector3(1.25f, 1, 0.9f), new[] { new Vector2(0, -0.04f), new Vector2(0.19f, -0.04f), new Vector2(0.2f, 0.04f), new Vector2(0, 0.045f) }, 9);
            P(m, 0xFFF0E6);
            // A partial sweep of 1.3 radians puts the strip of fat along one edge. The bone below
            // leaves from the opposite side and starts inside the meat, so no gap shows.
            Lathe(m, new Vector3(0.05f, 0, 0), Quaternion.Identity, new Vector3(1.2f, 1, 0.85f), new[] { new Vector2(0.2f, -0.035f), new Vector2(0.215f, 0), new Vector2(0.2f, 0.035f) }, 9, -0.6f, 1.3f);
            P(m, 0xF5F0E8);
            Capsule(m, new Vector3(-0.1f, 0.0f, 0), new Vector3(-0.33f, 0.0f, 0), 0.025f, 0.03f, 6);
        }),
        ("5006", "Dumpling", m =>
        {
            P(m, 0xFBF3E2);
            Lathe(m, Vector3.Zero, Quaternion.Identity, new Vector3(1.1f, 1, 0.8f), new[] { new Vector2(0, 0), new Vector2(0.2f, 0.01f), new Vector2(0.24f, 0.07f), new Vector2(0.16f, 0.15f), new Vector2(0.04f, 0.2f), new Vector2(0, 0.21f) }, 10);
            P(m, 0xF1E4C8);
            for (int i = -2; i <= 2; i++)
            {
                // The pleats follow a shallow arch: 0.17 at the ends, 0.182 next to them and 0.194
                // in the middle.
                Ellipsoid(m, new Vector3(i * 0.05f, 0.17f + (2 - Math.Abs(i)) * 0.012f, 0), new Vector3(0.03f, 0.04f, 0.03f), Quaternion.Identity, 6, 4);
            }
        }),
        ("5007", "Pancake", m =>
        {
            for (int i = 0; i < 3; i++)
            {
                P(m, 0xF7D6A0);
                // Pancakes are 0.052 thick but stacked 0.055 apart, which leaves a thin line
                // between them. The top one ends at 0.162, and the syrup starts at 0.16 so it does
                // not float.
                Lathe(m, new Vector3(0, i * 0.055f, 0), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.24f, 0.005f), new Vector2(0.25f, 0.03f), new Vector2(0.23f, 0.05f), new Vector2(0, 0.052f) }, 14);
            }
            P(m, 0xFFF1A8);
            Box(m, new Vector3(0.02f, 0.175f, 0.0f), new Vector3(0.05f, 0.02f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
            P(m, 0xC0763C);
            Lathe(m, new Vector3(0, 0.16f, 0), Quaternion.Identity, Vector3.One, new[] { new Vector2(0, 0), new Vector2(0.14f, 0.001f), new Vector2(0.12f, 0.008f), new Vector2(0, 0.009f) }, 10);
        }),
        ("5008", "Salmon", m =>
        {
            P(m, 0xFF9F7A);
            Box(m, new Vector3(0, 0, 0), new Vector3(0.12f, 0.06f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f));
            P(m, 0xFFE3D6);
            for (int i = -2; i <= 2; i++)
            {
                // The yaw is the block's own turn of 0.15 plus a slant of 0.5, so a change to the
                // block's angle has to be repeated here. At 0.061 the lines lie just above the
                // block's 0.06.
                Box(m, new Vector3(0, 0.061f, i * 0.07f), new Vector3(0.115f, 0.004f, 0.008f), Quaternion.CreateFromYawPitchRoll(0.15f + 0.5f, 0, 0));
            }
            P(m, 0xB8C4CC);
            Box(m, new Vector3(0, -0.064f, 0), new Vector3(0.12f, 0.006f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f));
        }),
        ("5009", "Drumstick", m =>
        {
            P(m, 0xE8A462);
            Ellipsoid(m, new Vector3(0, 0, 0.05f), new Vector3(0.13f, 0.12f, 0.18f), Quaternion.Identity, 9, 6);
            P(m, 0xFAF4EA);
            // The bone starts at -0.1, inside the meat that ends at -0.13, so the two look joined.
            // The two knobs overlap at its far end.
            Capsule(m, new Vector3(0, 0, -0.1f), new Vector3(0, 0, -0.26f), 0.03f, 0.03f, 6);
            Ellipsoid(m, new Vector3(0.025f, 0, -0.28f), new Vector3(0.035f), Quaternion.Identity, 6, 4);
            Ellipsoid(m, new Vector3(-0.025f, 0, -0.28f), new Vector3(0.035f), Quaternion.Identity, 6, 4);
        }),
        ("5010", "Lobster", m =>
        {
            P(m, 0xE8584F);
            Ellipsoid(m, new Vector3(0, 0, 0.03f), new Vector3(0.09f, 0.07f, 0.16f), Quaternion.Identity, 8, 5);
            for (int i = 0; i < 3; i++)
            {
                // Tail segments sit 0.06 apart and are 0.08 long, so they overlap as they narrow
                // from 0.075 to 0.051.
                Ellipsoid(m, new Vector3(0, 0, -0.14f - i * 0.06f), new Vector3(0.075f - i * 0.012f, 0.05f, 0.04f), Quaternion.Identity, 7, 4);
            }
            Cone(m, new Vector3(0, 0, -0.3f), new Vector3(0, 0, -0.36f), 0.08f, 3);
            foreach (var side in new[] { 1f, -1f })
            {
                Capsule(m, new Vector3(0.06f * side, 0, 0.12f), new Vector3(0.14f * side, 0, 0.22f), 0.025f, 0.03f, 6);
                Ellipsoid(m, new Vector3(0.15f * side, 0, 0.29f), new Vector3(0.06f, 0.04f, 0.08f), Quaternion.Identity, 7, 4);
            }
            Eyes(m, new Vector3(0.04f, 0.06f, 0.16f));
        }),
    };

    /// <summary>
    /// Matched by serial, so reordering Foods is harmless, but a changed serial has to be changed
    /// here too.
    /// </summary>
    private static readonly HashSet<string> LiesOnItsSide = new() { "5001", "5002" };

    /// <summary>
    /// Ties the following shapes fully to bone 1, which is "food" because Build adds it second.
    /// Adding another bone ahead of it would bind them to the wrong one.
    /// </summary>
    private static void P(MeshBuild m, uint rgb) => m.Paint = new Paint(Rgb(rgb), static _ => new Vector2(0.5f, 0.5f)) { Skin = static _ => SkinWeights.One(1) };

    /// <summary>
    /// Mirrors one position across X to make a pair. It leaves the dark eye colour as the current
    /// paint, so the foods call it last.
    /// </summary>
    private static void Eyes(MeshBuild m, Vector3 at)
    {
        P(m, 0x2A2226);
        Ellipsoid(m, at, new Vector3(0.022f), Quaternion.Identity, 6, 4);
        Ellipsoid(m, at with { X = -at.X }, new Vector3(0.022f), Quaternion.Identity, 6, 4);
    }

    public static ModelBuild Build(int index)
    {
        // An index outside Foods throws here, before anything is built.
        var (serial, name, make) = Foods[index];
        var model = new ModelBuild("Food_" + serial);
        model.Bones.Add(new BoneDef("root", -1, Vector3.Zero));
        model.Bones.Add(new BoneDef("food", 0, Vector3.Zero));
        var mesh = new MeshBuild(name) { Skinned = true };
        make(mesh);
        if (LiesOnItsSide.Contains(serial))
        {
            // Drawn upright like a living animal; in a pan it rests on its flank, lying across the
            // pan so the player behind the handle sees its side and a flip turns it over.
            var roll = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            // Runs after Make because it edits finished vertices. The roll comes first and the yaw
            // second: the nose goes from +Z to +X, the back from +Y to +Z, and the +X flank ends
            // up on top. Normals need the same rotation or the lighting would still be that of the
            // upright shape; a pure rotation keeps their length. The bones stay as they were, so
            // the clips turn the food from this resting pose.
            for (int i = 0; i < mesh.Positions.Count; i++)
            {
                mesh.Positions[i] = Vector3.Transform(mesh.Positions[i], roll);
                mesh.Normals[i] = Vector3.Transform(mesh.Normals[i], roll);
            }
        }
        model.Meshes.Add((mesh, new[] { MaterialSlot }));

        // Fly: a full forward tumble over the flight, with a little wobble.
        model.Clips.Add(new ClipBuild("Fly")
            .Rotate("food", (0, Vector3.Zero), (0.2f, new Vector3(90, 10, 0)), (0.4f, new Vector3(180, 0, 0)), (0.6f, new Vector3(270, -10, 0)), (0.8f, new Vector3(359.9f, 0, 0))));
        // Rest: lying still; a landing fades the tumble into it wherever the flight stopped.
        model.Clips.Add(new ClipBuild("Rest").Rotate("food", (0, Vector3.Zero), (0.5f, Vector3.Zero)));
        return model;
    }
}
