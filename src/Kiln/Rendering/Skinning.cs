using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Deforms vertices on the CPU: blend shapes first (rest position plus each shape's offsets times
/// its weight 0..1), then linear blend skinning by up to four bones (row-vector convention:
/// v * palette[bone], the palette being bind pose times the bone's world matrix). Normals come
/// out unnormalised (a shader normalises them); bone indices outside the palette are skipped.
/// </summary>
public static class Skinning
{
    /// <summary>Deforms every vertex and returns the bounds of the result.</summary>
    public static MeshBounds Deform(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> palette, IReadOnlyList<BlendShape>? shapes, ReadOnlySpan<float> shapeWeights,
        Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length == n;
        ReadOnlySpan<Vector3> src = positions;
        ReadOnlySpan<Vector3> srcN = normals;
        if (shapes is not null && AnyWeight(shapes, shapeWeights))
        {
            // Shapes go into the output first; skinning then reads and writes it in place.
            positions.CopyTo(outPositions);
            if (hasNormals)
            {
                normals.CopyTo(outNormals);
            }
            for (int s = 0; s < shapes.Count && s < shapeWeights.Length; s++)
            {
                float w = shapeWeights[s];
                if (w == 0)
                {
                    continue;
                }
                var d = shapes[s].deltaVertices;
                for (int i = 0; i < n; i++)
                {
                    outPositions[i] += d[i] * w;
                }
                var dn = shapes[s].deltaNormals;
                if (hasNormals && dn.Length == n)
                {
                    for (int i = 0; i < n; i++)
                    {
                        outNormals[i] += dn[i] * w;
                    }
                }
            }
            src = outPositions;
            srcN = hasNormals ? outNormals : default;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool skin = weights.Length == n && palette.Length > 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var nr = hasNormals ? srcN[i] : default;
            if (skin)
            {
                var bw = weights[i];
                if (bw.weight0 >= 0.9999f && (uint)bw.boneIndex0 < (uint)palette.Length)
                {
                    // Most vertices follow one bone.
                    ref readonly var m = ref palette[bw.boneIndex0];
                    p = Vector3.Transform(p, m);
                    nr = Vector3.TransformNormal(nr, m);
                }
                else
                {
                    var op = Vector3.Zero;
                    var on = Vector3.Zero;
                    Accumulate(bw.boneIndex0, bw.weight0, p, nr, palette, ref op, ref on);
                    Accumulate(bw.boneIndex1, bw.weight1, p, nr, palette, ref op, ref on);
                    Accumulate(bw.boneIndex2, bw.weight2, p, nr, palette, ref op, ref on);
                    Accumulate(bw.boneIndex3, bw.weight3, p, nr, palette, ref op, ref on);
                    p = op;
                    nr = on;
                }
            }
            outPositions[i] = p;
            if (hasNormals)
            {
                outNormals[i] = nr;
            }
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return n == 0 ? default : new MeshBounds(min, max);
    }

    private static bool AnyWeight(IReadOnlyList<BlendShape> shapes, ReadOnlySpan<float> w)
    {
        for (int s = 0; s < shapes.Count && s < w.Length; s++)
        {
            if (w[s] != 0)
            {
                return true;
            }
        }
        return false;
    }

    private static void Accumulate(int bone, float w, Vector3 p, Vector3 n, ReadOnlySpan<Matrix4x4> palette, ref Vector3 op, ref Vector3 on)
    {
        if (w == 0 || (uint)bone >= (uint)palette.Length)
        {
            return;
        }
        ref readonly var m = ref palette[bone];
        op += Vector3.Transform(p, m) * w;
        on += Vector3.TransformNormal(n, m) * w;
    }
}
