/*
 * Builds skinned clothing meshes for a given cat rig. Build creates a model with the rig's bones,
 * then runs the chosen design's Make delegate on a Ctx that bundles model, mesh and rig. A design
 * alternates between setting a paint and adding shapes, and the paint carries the skinning and
 * thin-body rules as well as the colour. That makes the mesh's Paint, Keep and TwoSided shared
 * state: a value stays in force for later shapes until it is replaced. Torso and head helpers take
 * their measurements from CatModel, so the clothes follow the body they are laid on.
 */
using System.Numerics;
using static Mewpan.Content.Models.Shapes;

namespace Mewpan.Content.Models;

/// <summary>What a piece of clothing hides of the fur (its mask): a band of the torso, the top of the head, or both.</summary>
public sealed record ClothCover(float TorsoFrom = 0, float TorsoTo = 0, float HeadAbove = 2, bool FrontLegs = false);

/// <summary>
/// The twelve pieces of clothing, each made for a rig from the cat's own body and head shapes
/// blown up a little, skinned to the same bones and carrying the same thin shapes.
/// </summary>
public static class ClothModel
{
    public const string MaterialSlot = "Cloth";

    /// <summary>
    /// Make runs when Build is called, not when the table is created. Cover is separate data that
    /// nothing here derives from the geometry, so moving a garment's edge usually means adjusting
    /// both.
    /// </summary>
    public sealed record Design(string Serial, string Name, ClothCover Cover, Action<Ctx> Make);

    /// <summary>Everything a design needs to lay geometry on a cat of one rig.</summary>
    public sealed class Ctx
    {
        public required ModelBuild Model { get; init; }
        public required MeshBuild Mesh { get; init; }
        public required CatRig Rig { get; init; }

        /// <summary>
        /// Offsets in the designs are written for the big rig, whose size is 1, and multiplied by
        /// this; the small rig shrinks them to 0.82.
        /// </summary>
        public float S => Rig.Size;

        public Vector3 At(string bone) => Rig.At(Model, bone);

        /// <summary>
        /// Must come before the shapes it applies to. Without a bone, the cloth bends with the
        /// torso and follows the thin body shapes. With one, it moves rigidly with that bone and
        /// gets no morph, which suits hats because the head keeps its size. The constant texture
        /// coordinate leaves the paint colour as the one thing that varies.
        /// </summary>
        public void Paint(uint rgb, string? bone = null)
        {
            var c = Rgb(rgb);
            Mesh.Paint = bone is null
                ? new Paint(c, static _ => new Vector2(0.5f, 0.5f)) { Skin = Rig.TorsoSkin(Model), Morph = Rig.ThinMorph(Model) }
                : new Paint(c, static _ => new Vector2(0.5f, 0.5f)) { Skin = Skin(bone) };
        }

        private Func<Vector3, SkinWeights> Skin(string bone)
        {
            // Worked out once here, so the bone is not looked up again for each vertex.
            var w = SkinWeights.One(Model.Bone(bone));
            return _ => w;
        }

        /// <summary>The body between two heights (model units of the big rig), puffed out by <paramref name="puff"/>.</summary>
        public void TorsoBand(float y0, float y1, float puff = 1.09f, float phase = 0, float sweep = MathF.Tau)
        {
            // Samples the body outline at nine evenly spaced heights, both ends included. The
            // radius is multiplied by puff and then widened by 0.006, so a body radius of 0.1 at
            // the default puff becomes 0.115. The fixed part keeps cloth off the body even where
            // the radius is tiny. BodyScale is applied afterwards by the lathe, so heights passed
            // in should not be multiplied by S.
            var profile = CatModel.BodyProfile(Model, Rig);
            var pts = new List<Vector2>();
            const int steps = 8;
            for (int i = 0; i <= steps; i++)
            {
                float y = y0 + (y1 - y0) * i / steps;
                pts.Add(new Vector2(RadiusAt(profile, y) * puff + 0.006f, y));
            }
            Lathe(Mesh, CatModel.BodyOrigin(Model, Rig), Quaternion.Identity, CatModel.BodyScale(Rig), pts, 12, phase, sweep);
        }

        /// <summary>The top of the head above a height fraction (-1 bottom .. 1 top), puffed out.</summary>
        public void HeadCap(float above, float puff = 1.08f, int segments = 14)
        {
            var (c, r) = CatModel.HeadShape(Model, Rig);
            var profile = new List<Vector2>();
            // Works in angles so the rings follow the sphere's curve. A height of 0.3 starts at
            // about 0.305 radians with radius 0.954, and the steps then run to the pole at a
            // quarter turn. The clamp keeps Asin from returning NaN.
            float t0 = MathF.Asin(Math.Clamp(above, -1, 1));
            const int rings = 6;
            for (int j = 0; j <= rings; j++)
            {
                float t = t0 + (MathF.PI / 2 - t0) * j / rings;
                profile.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)));
            }
            // The cosine of a quarter turn is not exactly zero in floats, so the last point is set
            // by hand to close the cap at the pole.
            profile[^1] = new Vector2(0, 1);
            Lathe(Mesh, c, Quaternion.Identity, r * puff, profile, segments);
        }

        /// <summary>A ring round the head at a height fraction (a hat band).</summary>
        public void HeadRing(float at, float height, float puff = 1.12f)
        {
            var (c, r) = CatModel.HeadShape(Model, Rig);
            // The sphere's radius at that height: 0.32 gives about 0.947. The floor of 0.05 avoids
            // the root of a negative number and keeps a ring near the pole at least 0.22 wide in
            // radius. Here puff widens the ring but leaves its height alone, unlike in HeadCap.
            float rr = MathF.Sqrt(Math.Max(0.05f, 1 - at * at));
            var pts = new[] { new Vector2(rr * puff, at - height / 2), new Vector2(rr * puff, at + height / 2) };
            Lathe(Mesh, c, Quaternion.Identity, r, pts, 14);
        }

        /// <summary>
        /// A negative lift sinks the point into the head, which lets a hat sit down over the curve
        /// instead of touching it at one point.
        /// </summary>
        public Vector3 HeadTop(float lift = 0)
        {
            var (c, r) = CatModel.HeadShape(Model, Rig);
            return c + new Vector3(0, r.Y + lift * S, 0);
        }

        /// <summary>
        /// Interpolates linearly between the two outline points around y, so the profile must rise
        /// in Y. Between (0.1, 0.2) and (0.2, 0.4), a y of 0.25 gives 0.125. The 1e-5 floor
        /// prevents division by zero on a flat step. A height outside the profile gets 0.1, not the
        /// nearest end's radius.
        /// </summary>
        private static float RadiusAt(Vector2[] profile, float y)
        {
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                if (y >= profile[i].Y && y <= profile[i + 1].Y)
                {
                    float t = (y - profile[i].Y) / Math.Max(profile[i + 1].Y - profile[i].Y, 1e-5f);
                    return profile[i].X + (profile[i + 1].X - profile[i].X) * t;
                }
            }
            return 0.1f;
        }
    }

    public static readonly Design[] Designs =
    {
        new("3001", "Scarf", new ClothCover(0.12f, 0.26f), c =>
        {
            c.Paint(0xE85D5D);
            c.TorsoBand(0.38f, 0.5f, 1.6f);
            c.Paint(0xF7F1E3);
            // The stripe needs a larger puff than the scarf, 1.68 against 1.6, or it would be
            // hidden inside it.
            c.TorsoBand(0.42f, 0.45f, 1.68f);
            c.Paint(0xE85D5D, "chest");
            var chest = c.At("chest");
            Box(c.Mesh, chest + new Vector3(0.1f, -0.06f, 0.2f) * c.S, new Vector3(0.04f, 0.1f, 0.014f) * c.S, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f));
        }),
        new("3002", "Sweater", new ClothCover(0.1f, 0.42f, FrontLegs: true), c =>
        {
            c.Paint(0x7FB3E6);
            c.TorsoBand(0.12f, 0.5f, 1.1f);
            c.Paint(0xF2F6FF);
            c.TorsoBand(0.1f, 0.14f, 1.14f);
            c.TorsoBand(0.46f, 0.53f, 1.3f);
            Sleeves(c, 0x7FB3E6);
        }),
        new("3003", "StrawHat", new ClothCover(HeadAbove: 0.55f), c =>
        {
            c.Paint(0xF2D27E, "head");
            var top = c.HeadTop(-0.04f);
            // One outline makes the whole hat: out along the underside to the brim's edge at 0.36,
            // back in to 0.15, then up the crown. The ribbon below uses 0.158 so it lies just
            // outside the crown.
            Lathe(c.Mesh, top, Quaternion.Identity, Vector3.One * c.S, new[] { new Vector2(0.001f, -0.012f), new Vector2(0.34f, -0.02f), new Vector2(0.36f, 0.0f), new Vector2(0.15f, 0.01f), new Vector2(0.15f, 0.12f), new Vector2(0.0f, 0.13f) }, 16);
            c.Paint(0xE86A6A, "head");
            Lathe(c.Mesh, top, Quaternion.Identity, Vector3.One * c.S, new[] { new Vector2(0.158f, 0.015f), new Vector2(0.158f, 0.05f) }, 16);
        }),
        new("3004", "BowTie", new ClothCover(), c =>
        {
            c.Paint(0xF58BB8, "chest");
            var knot = c.At("neck") + new Vector3(0, -0.03f, 0.15f) * c.S;
            Cone(c.Mesh, knot + new Vector3(0.11f, 0, 0) * c.S, knot, 0.055f * c.S, 4);
            Cone(c.Mesh, knot - new Vector3(0.11f, 0, 0) * c.S, knot, 0.055f * c.S, 4);
            Ellipsoid(c.Mesh, knot + new Vector3(0, 0, 0.01f) * c.S, new Vector3(0.03f) * c.S, Quaternion.Identity, 7, 5);
        }),
        new("3005", "Beanie", new ClothCover(HeadAbove: 0.35f), c =>
        {
            c.Paint(0x8FD18A, "head");
            // The cap starts at 0.3, below the 0.35 where the mask begins, so the masked edge
            // stays under the cloth. Puffing lifts the cap's rim to 0.324, which falls within the
            // band's 0.24 to 0.40.
            c.HeadCap(0.3f, 1.08f);
            c.Paint(0xF7F7F0, "head");
            c.HeadRing(0.32f, 0.16f, 1.11f);
            Ellipsoid(c.Mesh, c.HeadTop(0.04f), new Vector3(0.06f) * c.S, Quaternion.Identity, 8, 6);
        }),
        new("3006", "SailorShirt", new ClothCover(0.1f, 0.42f, FrontLegs: true), c =>
        {
            for (int i = 0; i < 8; i++)
            {
                c.Paint(i % 2 == 0 ? 0xFAFAFAu : 0x35558Au);
                // Eight stripes of 0.0475 fill 0.12 to 0.5. Neighbours share a height and a puff,
                // so their edges meet without a step.
                c.TorsoBand(0.12f + i * 0.0475f, 0.12f + (i + 1) * 0.0475f, 1.08f);
            }
            Sleeves(c, 0xFAFAFA);
            // Needed because Sleeves leaves its cuff paint on the mesh.
            c.Paint(0xE2504C, "chest");
            Cone(c.Mesh, c.At("chest") + new Vector3(0, 0.05f, 0.19f) * c.S, c.At("chest") + new Vector3(0, -0.03f, 0.2f) * c.S, 0.04f * c.S, 3);
        }),
        new("3007", "ChefHat", new ClothCover(HeadAbove: 0.55f), c =>
        {
            c.Paint(0xFFFFFF, "head");
            c.HeadRing(0.62f, 0.26f, 1.06f);
            var top = c.HeadTop(0.02f);
            Ellipsoid(c.Mesh, top, new Vector3(0.22f, 0.13f, 0.2f) * c.S, Quaternion.Identity, 12, 7);
            Ellipsoid(c.Mesh, top + new Vector3(0.1f, 0.03f, 0) * c.S, new Vector3(0.12f) * c.S, Quaternion.Identity, 9, 6);
            Ellipsoid(c.Mesh, top + new Vector3(-0.1f, 0.03f, 0) * c.S, new Vector3(0.12f) * c.S, Quaternion.Identity, 9, 6);
        }),
        new("3008", "Cape", new ClothCover(), c =>
        {
            c.Paint(0xC94F7C);
            c.Mesh.TwoSided = true;
            // The sweep runs backwards from 0.05π to -1.05π, so it is centred on -π/2, directly
            // opposite the Apron's panel, which is centred on +π/2. TwoSided covers this open
            // sheet and is switched off before the closed collar.
            c.TorsoBand(0.06f, 0.52f, 1.28f, MathF.PI * 0.05f, -MathF.PI * 1.1f);
            c.Mesh.TwoSided = false;
            c.Paint(0xF6D36B);
            c.TorsoBand(0.5f, 0.54f, 1.3f);
        }),
        new("3009", "FrogHood", new ClothCover(HeadAbove: 0.45f), c =>
        {
            var (center, r) = CatModel.HeadShape(c.Model, c.Rig);
            c.Paint(0x84C96B, "head");
            // Cuts the face opening: points well forward, within 78 % of the head's half width,
            // and from 72 % below to 52 % above its centre are rejected. It must be set before the
            // hood is added and cleared after, or it would also filter later shapes.
            c.Mesh.Keep = p => !(p.Z > center.Z + r.Z * 0.45f && MathF.Abs(p.Y - center.Y + r.Y * 0.1f) < r.Y * 0.62f && MathF.Abs(p.X) < r.X * 0.78f);
            Ellipsoid(c.Mesh, center, r * 1.1f, Quaternion.Identity, 16, 10);
            c.Mesh.Keep = null;
            foreach (var side in new[] { 1f, -1f })
            {
                var eye = c.HeadTop(0.01f) + new Vector3(0.1f * side, 0, 0.06f) * c.S;
                c.Paint(0x84C96B, "head");
                Ellipsoid(c.Mesh, eye, new Vector3(0.065f) * c.S, Quaternion.Identity, 9, 6);
                c.Paint(0xFFFFFF, "head");
                // Each layer is smaller but set further forward. The fronts reach 0.065, 0.082 and
                // 0.092, so the white shows in front of the green and the pupil in front of the
                // white.
                Ellipsoid(c.Mesh, eye + new Vector3(0, 0.01f, 0.04f) * c.S, new Vector3(0.042f) * c.S, Quaternion.Identity, 8, 5);
                c.Paint(0x222222, "head");
                Ellipsoid(c.Mesh, eye + new Vector3(0, 0.012f, 0.07f) * c.S, new Vector3(0.022f) * c.S, Quaternion.Identity, 6, 4);
            }
        }),
        new("3010", "Apron", new ClothCover(), c =>
        {
            c.Paint(0xFFF8EC);
            c.TorsoBand(0.1f, 0.47f, 1.12f, MathF.PI * 0.2f, MathF.PI * 0.6f);
            c.Paint(0xF4A3A8);
            // The pocket's arc shares the panel's centre at π/2, and its puff of 1.16 keeps it in
            // front of the panel's 1.12.
            c.TorsoBand(0.16f, 0.26f, 1.16f, MathF.PI * 0.38f, MathF.PI * 0.24f);
            c.TorsoBand(0.47f, 0.51f, 1.14f);
        }),
        new("3011", "PartyHat", new ClothCover(HeadAbove: 0.8f), c =>
        {
            var top = c.HeadTop(-0.03f);
            var tip = top + new Vector3(0.06f, 0.3f, 0) * c.S;
            for (int i = 0; i < 4; i++)
            {
                c.Paint(i % 2 == 0 ? 0xFFC94Du : 0x6EC6E8, "head");
                float t0 = i / 4f, t1 = (i + 1) / 4f;
                var a = Vector3.Lerp(top, tip, t0);
                var rot = FromTo(Vector3.UnitY, Vector3.Normalize(tip - top));
                float len = Vector3.Distance(top, tip);
                // Each slice is a section of one leaning cone, with radii falling 0.12, 0.09,
                // 0.06, 0.03, 0 so the colours meet edge to edge. Lengths already include S, hence
                // the scale of one.
                Lathe(c.Mesh, a, rot, Vector3.One, new[] { new Vector2(0.12f * c.S * (1 - t0), 0), new Vector2(0.12f * c.S * (1 - t1), len * (t1 - t0)) }, 12);
            }
            c.Paint(0xF25F7A, "head");
            Ellipsoid(c.Mesh, tip, new Vector3(0.04f) * c.S, Quaternion.Identity, 8, 5);
        }),
        new("3012", "Crown", new ClothCover(HeadAbove: 0.9f), c =>
        {
            c.Paint(0xF5C542, "head");
            var top = c.HeadTop(-0.025f);
            Lathe(c.Mesh, top, Quaternion.Identity, Vector3.One * c.S, new[] { new Vector2(0.12f, 0), new Vector2(0.125f, 0.06f) }, 10);
            for (int i = 0; i < 5; i++)
            {
                // Five points 72 degrees apart; the extra quarter turn puts the first at the
                // front, on +Z.
                float a = MathF.Tau * i / 5 + MathF.PI / 2;
                var b = top + new Vector3(MathF.Cos(a) * 0.12f, 0.06f, MathF.Sin(a) * 0.12f) * c.S;
                Cone(c.Mesh, b, b + new Vector3(0, 0.06f, 0) * c.S, 0.03f * c.S, 4);
                c.Paint(i % 2 == 0 ? 0xE0475Bu : 0x4FA3E0, "head");
                Ellipsoid(c.Mesh, top + new Vector3(MathF.Cos(a) * 0.128f, 0.03f, MathF.Sin(a) * 0.128f) * c.S, new Vector3(0.016f) * c.S, Quaternion.Identity, 5, 3);
                // Back to gold for the next spike, since the jewel has just changed the paint.
                c.Paint(0xF5C542, "head");
            }
        }),
    };

    /// <summary>
    /// Covers 62 % of the way from the leg bone to a point near the foot, moving rigidly with that
    /// leg. On the big rig the bone is at height 0.34 and the foot point at 0.06, so the cuff sits
    /// at about 0.17. Callers have to set a paint again before adding more shapes.
    /// </summary>
    private static void Sleeves(Ctx c, uint rgb)
    {
        foreach (var bone in new[] { "leg_FL", "leg_FR" })
        {
            var top = c.At(bone);
            var skin = SkinWeights.One(c.Model.Bone(bone));
            c.Mesh.Paint = new Paint(Rgb(rgb), static _ => new Vector2(0.5f, 0.5f)) { Skin = _ => skin };
            var foot = new Vector3(top.X, 0.06f * c.S, top.Z + 0.05f * c.S);
            Capsule(c.Mesh, Vector3.Lerp(top, foot, 0.62f), top, 0.068f * c.S, 0.074f * c.S, 8);
            c.Mesh.Paint = new Paint(Rgb(0xF2F6FF), static _ => new Vector2(0.5f, 0.5f)) { Skin = _ => skin };
            Lathe(c.Mesh, Vector3.Lerp(top, foot, 0.62f), FromTo(Vector3.UnitY, Vector3.Normalize(top - foot)), Vector3.One, new[] { new Vector2(0.075f * c.S, -0.012f * c.S), new Vector2(0.075f * c.S, 0.012f * c.S) }, 8);
        }
    }

    public static ModelBuild Build(CatRig rig, Design d)
    {
        var m = new ModelBuild("Cloth_" + d.Serial);
        // Bones come before Make runs, because designs look them up by name for positions and
        // weights.
        rig.AddBones(m);
        var mesh = new MeshBuild("Cloth") { Skinned = true };
        // The order matches the array ThinMorph returns: the 16 % shape first, then the 30 % one.
        mesh.AddMorphTarget("thin");
        mesh.AddMorphTarget("verythin");
        d.Make(new Ctx { Model = m, Mesh = mesh, Rig = rig });
        m.Meshes.Add((mesh, new[] { MaterialSlot }));
        return m;
    }
}
