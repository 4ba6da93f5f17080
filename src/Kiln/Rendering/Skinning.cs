using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kiln.Rendering;

/// <summary>
/// Deforms vertices on the CPU: blend shapes first (rest position plus each shape's offsets times
/// its weight 0..1), then linear blend skinning by up to four bones (row-vector convention:
/// v * palette[bone], the palette being bind pose times the bone's world matrix). Normals come
/// out unnormalised (a shader normalises them); bone indices outside the palette are skipped.
/// Every vertex is computed on its own, so deforming a mesh in pieces gives the same result as
/// deforming it whole.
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
            AddShapes(positions, normals, hasNormals, shapes, shapeWeights, 0, n, outPositions, outNormals);
            src = outPositions;
            srcN = hasNormals ? outNormals : default;
        }
        bool skin = weights.Length == n && palette.Length > 0;
        return Skin(src, hasNormals ? srcN : default, skin ? weights : default, skin ? palette : default, outPositions, hasNormals ? outNormals : default);
    }

    /// <summary>True when any of the weights given for the shapes is not zero.</summary>
    internal static bool AnyWeight(IReadOnlyList<BlendShape> shapes, ReadOnlySpan<float> w)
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

    /// <summary>
    /// Rest positions (and normals, when <paramref name="hasNormals"/>) plus the weighted shapes,
    /// for the vertices from <paramref name="start"/> on, as many as <paramref name="positions"/> holds,
    /// of a mesh of <paramref name="total"/> vertices (shapes' normals of another length are left out).
    /// </summary>
    // Optimised from the first call: the tiered start of vector code is several times slower, and
    // a menu's first frames would pay it until the method is compiled again.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AddShapes(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, bool hasNormals, IReadOnlyList<BlendShape> shapes,
        ReadOnlySpan<float> shapeWeights, int start, int total, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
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
            var d = shapes[s].deltaVertices.AsSpan(start, n);
            for (int i = 0; i < n; i++)
            {
                outPositions[i] += d[i] * w;
            }
            var all = shapes[s].deltaNormals;
            if (hasNormals && all.Length == total)
            {
                var dn = all.AsSpan(start, n);
                for (int i = 0; i < n; i++)
                {
                    outNormals[i] += dn[i] * w;
                }
            }
        }
    }

    /// <summary>
    /// Skins <paramref name="src"/> by <paramref name="weights"/> (none: copied as they are) into
    /// the outputs, which may be the inputs; normals only when both normal spans are given.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static MeshBounds Skin(
        ReadOnlySpan<Vector3> src, ReadOnlySpan<Vector3> srcN, ReadOnlySpan<BoneWeight> weights, ReadOnlySpan<Matrix4x4> palette,
        Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = src.Length;
        bool hasNormals = srcN.Length == n && outNormals.Length == n && n > 0;
        bool skin = weights.Length == n && palette.Length > 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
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

    /// <summary>Places <paramref name="src"/> by one matrix (a rigid mesh at its object's pose) and returns the bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static MeshBounds Place(ReadOnlySpan<Vector3> src, in Matrix4x4 m, Span<Vector3> outPositions)
    {
        int n = src.Length;
        if (n == 0)
        {
            return default;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(src[i], m);
            outPositions[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }

    /// <summary>The box round both (either may be the default of an empty piece).</summary>
    internal static MeshBounds Union(MeshBounds a, bool hasA, MeshBounds b) => hasA ? new MeshBounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
