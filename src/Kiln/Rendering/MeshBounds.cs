/*
 * Computes axis-aligned boxes from points and carries them through matrices. Of scans the points
 * once; Transformed works from centre and half size, so no corners are visited.
 */
using System.Numerics;

namespace Kiln.Rendering;

/// <summary>An axis-aligned box.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static MeshBounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
        {
            // No points give a zero-size box at the origin, the same value as a single point
            // there.
            return new MeshBounds(Vector3.Zero, Vector3.Zero);
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }

    /// <summary>The box round this one after a transform (row-vector convention).</summary>
    public MeshBounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = (Max - Min) * 0.5f;
        // Absolute values keep each extent non-negative: a quarter turn about Z takes half size
        // (2, 1, 0) to (1, 2, 0).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new MeshBounds(c - ext, c + ext);
    }
}
