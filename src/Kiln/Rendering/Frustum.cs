using System.Numerics;

namespace Kiln.Rendering;

/// <summary>Tests boxes against a camera's view volume (depth 0 near to 1 far, row-vector matrices).</summary>
public static class Frustum
{
    /// <summary>False only when the box lies wholly outside one of the six planes.</summary>
    public static bool Touches(in Matrix4x4 viewProjection, in MeshBounds box)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return Inside(c4 + c1, box) && Inside(c4 - c1, box) && Inside(c4 + c2, box) && Inside(c4 - c2, box)
            && Inside(c3, box) && Inside(c4 - c3, box);
    }

    private static bool Inside(Vector4 plane, in MeshBounds b)
    {
        // The box corner furthest along the plane's normal.
        var p = new Vector3(plane.X >= 0 ? b.Max.X : b.Min.X, plane.Y >= 0 ? b.Max.Y : b.Min.Y, plane.Z >= 0 ? b.Max.Z : b.Min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0;
    }
}
