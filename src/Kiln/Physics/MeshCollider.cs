using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kiln.Rendering;

namespace Kiln.Physics;

/// <summary>
/// The convex hull of a mesh's vertices (<see cref="sharedMesh"/>) or of a list of points in the
/// object's local space. Changing the mesh or calling <see cref="SetPoints"/> rebuilds the hull;
/// large vertex sets are thinned to the points that stand out furthest in 256 directions.
/// </summary>
public sealed class MeshCollider : Collider
{
    private const int MaxHullPoints = 256;

    /// <summary>When set, its vertices make the hull and <see cref="points"/> is not used.</summary>
    public Mesh? sharedMesh;

    /// <summary>The points whose hull this is; at least four not all in one plane.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    private int _version;

    /// <summary>Takes a copy of the points.</summary>
    public void SetPoints(IEnumerable<Vector3> source)
    {
        points = source.ToArray();
        _version++;
    }

    private Vector3[] Source => sharedMesh is not null ? sharedMesh.vertices : points;

    internal override void ShapeKey(out Vector3 a, out Vector3 b)
    {
        var src = Source;
        a = new Vector3(src.Length, _version, sharedMesh?.version ?? -1);
        b = new Vector3(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(src), sharedMesh?.InstanceId ?? 0, 0);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Vector3.Zero;
        turn = Quaternion.Identity;
        var src = Source;
        if (src.Length < 4)
        {
            throw new InvalidOperationException($"MeshCollider on '{name}' needs at least four points, not {src.Length}");
        }
        var kept = src.Length > MaxHullPoints ? Extremes(src) : src;
        var scaled = new JVector[kept.Length];
        for (int i = 0; i < kept.Length; i++)
        {
            scaled[i] = JitterMath.J(kept[i] * scale);
        }
        return new PointCloudShape(scaled);
    }

    /// <summary>For each of a spread of directions, the point furthest along it: a hull of far fewer points much like the whole one.</summary>
    private static Vector3[] Extremes(Vector3[] src)
    {
        var chosen = new SortedSet<int>();
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int d = 0; d < MaxHullPoints; d++)
        {
            float y = 1 - 2 * (d + 0.5f) / MaxHullPoints;
            float r = MathF.Sqrt(1 - y * y);
            var dir = new Vector3(MathF.Cos(golden * d) * r, y, MathF.Sin(golden * d) * r);
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int i = 0; i < src.Length; i++)
            {
                float dot = Vector3.Dot(src[i], dir);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }
            chosen.Add(best);
        }
        return chosen.Select(i => src[i]).ToArray();
    }
}
