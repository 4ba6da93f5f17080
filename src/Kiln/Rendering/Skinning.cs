using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Deforms vertices on the CPU: blend shapes first (rest position plus each shape's offsets times
/// its weight 0..1), then linear blend skinning by up to four bones (row-vector convention:
/// v * palette[bone], the palette being bind pose times the bone's world matrix).
/// </summary>
public static class Skinning
{
    public static void Deform(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> palette, IReadOnlyList<BlendShape>? shapes, ReadOnlySpan<float> shapeWeights,
        Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
        bool hasNormals = normals.Length == n && outNormals.Length == n;
        Span<int> active = stackalloc int[Math.Min(shapeWeights.Length, 16)];
        int activeCount = 0;
        if (shapes is not null)
        {
            for (int s = 0; s < active.Length && s < shapes.Count; s++)
            {
                if (shapeWeights[s] != 0)
                {
                    active[activeCount++] = s;
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var nr = hasNormals ? normals[i] : default;
            for (int k = 0; k < activeCount; k++)
            {
                var shape = shapes![active[k]];
                float w = shapeWeights[active[k]];
                p += shape.deltaVertices[i] * w;
                if (hasNormals && shape.deltaNormals.Length == n)
                {
                    nr += shape.deltaNormals[i] * w;
                }
            }
            if (weights.Length == n && palette.Length > 0)
            {
                var bw = weights[i];
                var op = Vector3.Zero;
                var on = Vector3.Zero;
                Accumulate(bw.boneIndex0, bw.weight0, p, nr, palette, ref op, ref on);
                Accumulate(bw.boneIndex1, bw.weight1, p, nr, palette, ref op, ref on);
                Accumulate(bw.boneIndex2, bw.weight2, p, nr, palette, ref op, ref on);
                Accumulate(bw.boneIndex3, bw.weight3, p, nr, palette, ref op, ref on);
                p = op;
                nr = on;
            }
            outPositions[i] = p;
            if (hasNormals)
            {
                float len = nr.LengthSquared();
                outNormals[i] = len > 1e-12f ? nr / MathF.Sqrt(len) : nr;
            }
        }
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
