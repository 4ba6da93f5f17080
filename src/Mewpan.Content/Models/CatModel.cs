/*
 * Assembles a cat as one skinned mesh and then gives the model its clips. Build puts the rig's
 * bones into the model first, because the shapes are placed and skinned by looking bones up there.
 * Setting mesh.Paint chooses texture mapping, skin and morph for the shapes drawn after it, so
 * each Paint line must stay ahead of its shapes. AddHead does the same for the head, ears and
 * face. Lengths are fractions of rig.Size, multiplied by rig.Head as well for the head, so the
 * proportions hold at other sizes.
 */
using System.Numerics;
using static Mewpan.Content.Models.CatAtlas;

namespace Mewpan.Content.Models;

/// <summary>
/// The sitting cat: a pear-shaped body, a big round head with a face, pointed ears, front legs,
/// haunches and an upright tail, skinned to <see cref="CatRig"/> with the two thin shapes.
/// Colours come from the coat texture; vertex colours stay white.
/// </summary>
public static class CatModel
{
    public const string MaterialSlot = "Cat";

    public static ModelBuild Build(CatRig rig)
    {
        var m = new ModelBuild(rig.Name);
        rig.AddBones(m);
        var mesh = new MeshBuild("Body") { Skinned = true };
        // Both morph targets are declared before any shape is added. The morph from ThinMorph goes
        // only to the torso and haunches; the front legs, tail and head leave it out.
        mesh.AddMorphTarget("thin");
        mesh.AddMorphTarget("verythin");
        float s = rig.Size, g = rig.Girth;
        var morph = rig.ThinMorph(m);
        var white = Vector4.One;
        var spine = rig.At(m, "spine");
        var head = rig.At(m, "head");
        // The body ends a little above the neck bone. BodyProfile uses the same height, so the top
        // of the torso texture meets the top of the shape; change both together.
        float yTop = rig.At(m, "neck").Y + 0.02f * s;

        // Body: a pear, widest low down where the cat sits.
        mesh.Paint = new Paint(white, TorsoUv(spine, 0, yTop)) { Skin = rig.TorsoSkin(m), Morph = morph };
        Shapes.Lathe(mesh, BodyOrigin(m, rig), Quaternion.Identity, BodyScale(rig), BodyProfile(m, rig), 12);

        // Haunches and hind feet.
        foreach (var side in new[] { 1f, -1f })
        {
            // A side of 1 means +X and the bones ending in L; the other loops over sides follow
            // the same rule.
            var bone = side > 0 ? "leg_BL" : "leg_BR";
            var top = rig.At(m, bone);
            mesh.Paint = new Paint(white, LegUv(HindLegs, top + new Vector3(0, 0.08f * s, 0))) { Skin = rig.ChainSkin(m, bone), Morph = morph };
            // At Size 1 the haunch spans heights 0.01 to 0.25 and the foot 0 to 0.07, so the cat
            // rests on the ground. Girth widens the haunch but not the foot.
            Shapes.Ellipsoid(mesh, new Vector3(top.X, 0.13f * s, top.Z + 0.01f * s), new Vector3(0.085f * g, 0.12f, 0.15f) * s, Quaternion.Identity, 9, 6);
            Shapes.Ellipsoid(mesh, new Vector3(top.X * 0.95f, 0.035f * s, top.Z + 0.14f * s), new Vector3(0.055f, 0.035f, 0.08f) * s, Quaternion.Identity, 8, 5);
        }

        // Front legs with round paws.
        foreach (var side in new[] { 1f, -1f })
        {
            var bone = side > 0 ? "leg_FL" : "leg_FR";
            var top = rig.At(m, bone);
            mesh.Paint = new Paint(white, LegUv(FrontLegs, top)) { Skin = rig.ChainSkin(m, bone) };
            var foot = new Vector3(top.X, 0.06f * s, top.Z + 0.05f * s);
            Shapes.Capsule(mesh, foot, top, 0.05f * s, 0.058f * s, 8);
            Shapes.Ellipsoid(mesh, new Vector3(top.X, 0.035f * s, top.Z + 0.07f * s), new Vector3(0.06f, 0.038f, 0.07f) * s, Quaternion.Identity, 8, 5);
        }

        // Tail: a chain of tapering pieces.
        string[] tail = { "tail_0", "tail_1", "tail_2", "tail_3" };
        var t0 = rig.At(m, tail[0]);
        var t3 = rig.At(m, tail[3]);
        // The texture's upper edge lies just above the last tail bone and its lower edge at the
        // first, so the tail's tip takes the top of its region.
        mesh.Paint = new Paint(white, Band(Tail, t0, t0.Y, t3.Y + 0.05f * s)) { Skin = rig.ChainSkin(m, tail) };
        for (int i = 0; i < tail.Length - 1; i++)
        {
            // The radii run from 0.05 to 0.045, then 0.044 to 0.039, then 0.038 to 0.033. Each
            // piece starts nearly as thick as the last one ended, and the ball of 0.036 below
            // covers the end.
            Shapes.Capsule(mesh, rig.At(m, tail[i]), rig.At(m, tail[i + 1]), (0.05f - 0.006f * i) * s, (0.045f - 0.006f * i) * s, 7);
        }
        Shapes.Ellipsoid(mesh, t3, new Vector3(0.036f * s), Quaternion.Identity, 7, 5);

        AddHead(mesh, m, rig, head);
        m.Meshes.Add((mesh, new[] { MaterialSlot }));
        CatClips.AddTo(m, rig);
        return m;
    }

    /// <summary>The body's profile (radius, height) before <see cref="BodyScale"/>.</summary>
    public static Vector2[] BodyProfile(ModelBuild m, CatRig rig)
    {
        float g = rig.Girth;
        // Divided by Size because BodyScale multiplies it back. The zero radii at both ends close
        // the pear, and the point at 0.52 ignores Girth, so a fat cat keeps its neck. Heights keep
        // rising only while the neck bone sits above half of Size.
        float yTop = (rig.At(m, "neck").Y + 0.02f * rig.Size) / rig.Size;
        return new[]
        {
            new Vector2(0, 0.02f), new Vector2(0.15f * g, 0.03f), new Vector2(0.21f * g, 0.1f), new Vector2(0.22f * g, 0.2f),
            new Vector2(0.19f * g, 0.32f), new Vector2(0.14f * g, 0.44f), new Vector2(0.1f, 0.52f), new Vector2(0, yTop),
        };
    }

    /// <summary>
    /// Y is 0, so profile heights count from the ground.
    /// </summary>
    public static Vector3 BodyOrigin(ModelBuild m, CatRig rig) => new(0, 0, rig.At(m, "spine").Z + 0.02f * rig.Size);

    public static Vector3 BodyScale(CatRig rig) => new(rig.Size, rig.Size, rig.Size * 0.92f);

    /// <summary>The head's centre and radii.</summary>
    public static (Vector3 Center, Vector3 Radii) HeadShape(ModelBuild m, CatRig rig) =>
        (rig.At(m, "head"), new Vector3(0.25f, 0.205f, 0.215f) * rig.Size * rig.Head);

    private static void AddHead(MeshBuild mesh, ModelBuild m, CatRig rig, Vector3 head)
    {
        float s = rig.Size * rig.Head;
        var white = Vector4.One;
        var skin = SkinWeights.One(m.Bone("head"));
        // The skin ignores the vertex position and gives the head bone alone, so the head and face
        // move as one rigid piece.
        Paint P(Func<Vector3, Vector2> uv) => new(white, uv) { Skin = _ => skin };

        // A wide, slightly flattened head with full cheeks.
        mesh.Paint = P(HeadUv(head));
        Shapes.Ellipsoid(mesh, head, HeadShape(m, rig).Radii, Quaternion.Identity, 14, 9);
        foreach (var side in new[] { 1f, -1f })
        {
            Shapes.Ellipsoid(mesh, head + new Vector3(0.15f * side, -0.07f, 0.06f) * s, new Vector3(0.1f, 0.09f, 0.12f) * s, Quaternion.Identity, 9, 6);
        }

        // Ears: an outer pyramid and a pink inner one just in front of it.
        foreach (var side in new[] { 1f, -1f })
        {
            var bone = side > 0 ? "ear_L" : "ear_R";
            var baseC = rig.At(m, bone);
            var tip = baseC + new Vector3(0.05f * side, 0.15f, -0.01f) * s;
            // Declared inside the loop, so each ear's paint captures its own bone.
            var earSkin = SkinWeights.One(m.Bone(bone));
            mesh.Paint = new Paint(white, Band(Ears, baseC, baseC.Y, tip.Y)) { Skin = _ => earSkin };
            Shapes.Cone(mesh, baseC - new Vector3(0.02f * side, 0.02f, 0) * s, tip, 0.085f * s, 4, MathF.PI / 4);
            mesh.Paint = new Paint(white, Fixed(Cell.InnerEar)) { Skin = _ => earSkin };
            var inBase = baseC + new Vector3(-0.01f * side, 0.0f, 0.045f) * s;
            Shapes.Cone(mesh, inBase, tip + new Vector3(-0.01f * side, -0.035f, 0.02f) * s, 0.05f * s, 3, MathF.PI / 2);
        }

        // The face: big dark eyes with two highlights, a pink nose, a white muzzle and blush.
        float zFace = head.Z + 0.2f * s;
        foreach (var side in new[] { 1f, -1f })
        {
            // The eye is built in layers, each reaching a little further forward than the one it
            // lies on: the iris to 0.215 in front of the head's centre, the pupil to 0.218, the
            // small highlight to 0.22 and the large one to 0.227. Moving or resizing one layer can
            // bury it in another.
            var eye = head + new Vector3(0.095f * side, 0.01f, 0.18f) * s;
            mesh.Paint = P(Fixed(Cell.Iris));
            Shapes.Ellipsoid(mesh, eye, new Vector3(0.05f, 0.062f, 0.035f) * s, Quaternion.Identity, 10, 6);
            mesh.Paint = P(Fixed(Cell.Pupil));
            Shapes.Ellipsoid(mesh, eye + new Vector3(0, -0.005f, 0.018f) * s, new Vector3(0.03f, 0.045f, 0.02f) * s, Quaternion.Identity, 8, 5);
            mesh.Paint = P(Fixed(Cell.Highlight));
            Shapes.Ellipsoid(mesh, eye + new Vector3(0.016f * side, 0.024f, 0.03f) * s, new Vector3(0.017f) * s, Quaternion.Identity, 6, 4);
            Shapes.Ellipsoid(mesh, eye + new Vector3(-0.014f * side, -0.02f, 0.032f) * s, new Vector3(0.008f) * s, Quaternion.Identity, 5, 3);
            mesh.Paint = P(Fixed(Cell.Blush));
            Shapes.Ellipsoid(mesh, head + new Vector3(0.16f * side, -0.06f, 0.14f) * s, new Vector3(0.045f, 0.025f, 0.03f) * s, Quaternion.Identity, 8, 4);
            mesh.Paint = P(Fixed(Cell.Muzzle));
            Shapes.Ellipsoid(mesh, head + new Vector3(0.04f * side, -0.075f, 0.175f) * s, new Vector3(0.055f, 0.04f, 0.04f) * s, Quaternion.Identity, 8, 5);
        }
        mesh.Paint = P(Fixed(Cell.Nose));
        // The nose reaches 0.227 forward and the muzzle 0.215, so it stays visible between the two
        // muzzle halves.
        Shapes.Ellipsoid(mesh, new Vector3(head.X, head.Y - 0.045f * s, zFace + 0.012f * s), new Vector3(0.025f, 0.016f, 0.015f) * s, Quaternion.Identity, 6, 4);
        // A small "w" of a mouth under the nose.
        mesh.Paint = P(Fixed(Cell.Mouth));
        foreach (var side in new[] { 1f, -1f })
        {
            // The tilt of 0.45 radians changes sign with the side, so the outer end of each stroke
            // rises and the inner ends meet low in the middle.
            Shapes.Box(mesh, new Vector3(head.X + 0.016f * side * s, head.Y - 0.072f * s, zFace + 0.004f * s), new Vector3(0.016f, 0.0035f, 0.004f) * s,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f * side));
        }
    }
}
