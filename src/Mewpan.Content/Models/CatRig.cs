using System.Numerics;

namespace Mewpan.Content.Models;

/// <summary>
/// The cats' shared skeleton and proportions. Both models use the same bone names so clothing
/// made for one skeleton can be rebound to any cat; the big model is larger and rounder.
/// </summary>
public sealed record CatRig(string Name, float Size, float Girth, float Head)
{
    public static readonly CatRig Big = new("CatBig", 1.0f, 1.18f, 1.0f);
    public static readonly CatRig Min = new("CatMin", 0.82f, 1.0f, 1.12f);

    public static readonly string[] BoneNames =
    {
        "root", "spine", "chest", "neck", "head", "ear_L", "ear_R",
        "leg_FL", "leg_FR", "leg_BL", "leg_BR", "tail_0", "tail_1", "tail_2", "tail_3",
    };

    /// <summary>Adds the skeleton to a model, scaled to this rig.</summary>
    public void AddBones(ModelBuild m)
    {
        float s = Size;
        void B(string name, string? parent, float x, float y, float z) =>
            m.Bones.Add(new BoneDef(name, parent is null ? -1 : m.Bone(parent), new Vector3(x, y, z) * s));
        B("root", null, 0, 0, 0);
        B("spine", "root", 0, 0.2f, -0.04f);
        B("chest", "spine", 0, 0.2f, 0.05f);
        B("neck", "chest", 0, 0.12f, 0.02f);
        B("head", "neck", 0, 0.15f * Head, 0.02f);
        B("ear_L", "head", 0.13f * Head, 0.15f * Head, -0.01f);
        B("ear_R", "head", -0.13f * Head, 0.15f * Head, -0.01f);
        B("leg_FL", "chest", 0.08f, -0.06f, 0.04f + 0.12f * Girth);
        B("leg_FR", "chest", -0.08f, -0.06f, 0.04f + 0.12f * Girth);
        B("leg_BL", "spine", 0.13f * Girth, -0.06f, 0);
        B("leg_BR", "spine", -0.13f * Girth, -0.06f, 0);
        B("tail_0", "spine", 0, -0.1f, -0.17f * Girth);
        B("tail_1", "tail_0", 0, 0.1f, -0.07f);
        B("tail_2", "tail_1", 0, 0.11f, -0.01f);
        B("tail_3", "tail_2", 0, 0.09f, 0.03f);
    }

    public Vector3 At(ModelBuild m, string bone) => m.BoneWorld(m.Bone(bone));

    /// <summary>Skin weights by where a body point is: torso between spine, chest and neck.</summary>
    public Func<Vector3, SkinWeights> TorsoSkin(ModelBuild m)
    {
        int spine = m.Bone("spine"), chest = m.Bone("chest"), neck = m.Bone("neck");
        float ySpine = At(m, "spine").Y, yChest = At(m, "chest").Y, yNeck = At(m, "neck").Y;
        return p => p.Y < yChest
            ? SkinWeights.Blend(spine, chest, (p.Y - ySpine) / (yChest - ySpine))
            : SkinWeights.Blend(chest, neck, (p.Y - yChest) / (yNeck - yChest) * 0.6f);
    }

    /// <summary>Skin weights along a chain of bones (legs, tail).</summary>
    public Func<Vector3, SkinWeights> ChainSkin(ModelBuild m, params string[] chain)
    {
        var idx = chain.Select(m.Bone).ToArray();
        var pts = idx.Select(m.BoneWorld).ToArray();
        return p =>
        {
            if (idx.Length == 1)
            {
                return SkinWeights.One(idx[0]);
            }
            int best = 0;
            float bestT = 0, bestD = float.MaxValue;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var seg = pts[i + 1] - pts[i];
                float t = Math.Clamp(Vector3.Dot(p - pts[i], seg) / seg.LengthSquared(), 0, 1);
                float d = Vector3.DistanceSquared(p, pts[i] + seg * t);
                if (d < bestD)
                {
                    (best, bestT, bestD) = (i, t, d);
                }
            }
            return SkinWeights.Blend(idx[best], idx[best + 1], bestT);
        };
    }

    /// <summary>
    /// The body shapes: "thin" pulls the torso and haunches 16 % towards the spine axis, "very
    /// thin" 30 %; the head and face keep their size. Clothing uses the same field so it follows.
    /// </summary>
    public Func<Vector3, Vector3[]> ThinMorph(ModelBuild m)
    {
        float yTop = At(m, "neck").Y;
        var axisZ = At(m, "spine").Z;
        return p =>
        {
            float fade = Math.Clamp((yTop - p.Y) / (0.1f * Size), 0, 1);
            var toAxis = new Vector3(-p.X, 0, axisZ - p.Z) * fade;
            return new[] { toAxis * 0.16f, toAxis * 0.30f };
        };
    }
}
