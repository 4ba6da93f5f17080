using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>
/// The convex hull of a list of points in the object's local space (a mesh's vertices, say).
/// Replacing the list, or calling <see cref="SetPoints"/>, rebuilds the hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The points whose hull this is; at least four not all in one plane.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    private int _version;

    /// <summary>Takes a copy of the points (for example a mesh's vertex positions).</summary>
    public void SetPoints(IEnumerable<Vector3> source)
    {
        points = source.ToArray();
        _version++;
    }

    internal override void ShapeKey(out Vector3 a, out Vector3 b)
    {
        a = new Vector3(points.Length, _version, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(points));
        b = Vector3.Zero;
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Vector3.Zero;
        turn = Quaternion.Identity;
        if (points.Length < 4)
        {
            throw new InvalidOperationException($"MeshCollider on '{name}' needs at least four points, not {points.Length}");
        }
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            scaled[i] = JitterMath.J(points[i] * scale);
        }
        return new PointCloudShape(scaled);
    }
}
