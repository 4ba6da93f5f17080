/*
 * Answers ray, sphere-sweep and overlap queries against the world's colliders. Each one goes
 * through BeginQuery, which syncs transforms and stores the layer mask and trigger rule in fields
 * that Accept reads while candidates are filtered. Single-hit casts hand Accept to the broad-phase
 * tree and take the hit it returns; RaycastAll and the overlaps collect candidates in a shared
 * list and test each shape exactly. As the filter fields and the list are shared, one query must
 * finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

public sealed partial class PhysicsWorld
{
    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();

    /// <summary>Brings the world up to date with moved transforms, so queries see what is on screen.</summary>
    public void SyncTransforms()
    {
        // Prepare comes first because it moves and rebuilds colliders, static ones included; the
        // loop then covers only rigidbodies. Teleport marks each transform as written, so the next
        // step no longer counts it as moved.
        Prepare();
        foreach (var rb in _bodies)
        {
            if (MovedByGame(rb))
            {
                Teleport(rb);
            }
        }
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        // Shifts the layer's bit down to bit 0. With mask 5 (binary 101), layer 2 gives 1 and
        // passes, while layer 1 gives 2, whose low bit is 0, and fails.
        return c is not null && (_queryMask >> c.gameObject.layer & 1) != 0 && (_queryTriggers || !c.isTrigger);
    }

    // False when nothing was ever added to the world: there is nothing to hit.
    private bool BeginQuery(int mask, QueryTriggerInteraction triggers)
    {
        // Runs before the null test because attaching the first static collider creates the world,
        // so a query right after registration can already hit it.
        SyncTransforms();
        _queryMask = mask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        return _world is not null;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison also turns away NaN, which a plain maxDistance <= 0 would let
        // through.
        if (!Normalised(ref direction) || !(maxDistance > 0))
        {
            return false;
        }
        if (!BeginQuery(mask, triggers))
        {
            return false;
        }
        _rayPre ??= Accept;
        // An infinite range is legal input; it is cut to the largest finite float for the tree.
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!Library.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(direction), limit, _rayPre, null, out var proxy, out var normal, out float lambda)
            || ColliderOf(proxy!) is not { } c)
        {
            return false;
        }
        // The direction has unit length by now, so lambda is a distance in world units.
        hit = new RaycastHit { collider = c, distance = lambda, point = origin + direction * lambda, normal = JitterMath.V(normal) };
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        if (!Normalised(ref direction) || !(maxDistance > 0))
        {
            return Array.Empty<RaycastHit>();
        }
        if (!BeginQuery(mask, triggers))
        {
            return Array.Empty<RaycastHit>();
        }
        _queryCandidates.Clear();
        var o = JitterMath.J(origin);
        var d = JitterMath.J(direction);
        // This tree query takes neither a filter nor a length, so Accept and the distance limit
        // are applied by hand below.
        Library.DynamicTree.Query(_queryCandidates, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _queryCandidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }
            if (shape.RayCast(o, d, out var normal, out float lambda) && lambda <= maxDistance)
            {
                hits.Add(new RaycastHit { collider = ColliderOf(proxy)!, distance = lambda, point = origin + direction * lambda, normal = JitterMath.V(normal) });
            }
        }
        // Ties keep a stable order, so a replay sees the same list.
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.Id.CompareTo(b.collider.Id));
        return hits.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Normalised(ref direction) || !(radius > 0) || !(maxDistance > 0))
        {
            return false;
        }
        if (!BeginQuery(mask, triggers))
        {
            return false;
        }
        _sweepPre ??= Accept;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!Library.DynamicTree.SweepCastSphere(radius, JitterMath.J(origin), JitterMath.J(direction), limit, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            || ColliderOf(proxy!) is not { } c)
        {
            return false;
        }
        // The point comes from the sweep's contact output, since origin + direction * lambda would
        // be the sphere's centre at the hit. The sweep's normal is flipped, unlike the one from a
        // ray.
        hit = new RaycastHit { collider = c, distance = lambda, point = JitterMath.V(pointB), normal = -JitterMath.V(normal) };
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        var support = new SphereSupport(MathF.Max(radius, 0));
        var box = new JBoundingBox(JitterMath.J(center - new Vector3(radius)), JitterMath.J(center + new Vector3(radius)));
        return Overlap(support, JQuaternion.Identity, JitterMath.J(center), box, mask, triggers);
    }

    internal Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers)
    {
        // Negative extents would shrink the reach computed below and make the broad phase miss
        // colliders.
        var half = Vector3.Abs(halfExtents);
        var support = new BoxSupport(JitterMath.J(half));
        // The box's world bounds: each axis reaches as far as the rotated half extents do.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Reads the matrix by columns, as row vectors require. Half extents (2, 1, 1) turned 45
        // degrees about Z reach 0.707 * 2 + 0.707 * 1 = 2.12 on X and Y, and 1 on Z.
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var box = new JBoundingBox(JitterMath.J(center - reach), JitterMath.J(center + reach));
        return Overlap(support, JitterMath.J(orientation), JitterMath.J(center), box, mask, triggers);
    }

    private Collider[] Overlap<T>(in T query, JQuaternion orientation, JVector position, JBoundingBox box, int mask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        if (!BeginQuery(mask, triggers))
        {
            return Array.Empty<Collider>();
        }
        _queryCandidates.Clear();
        Library.DynamicTree.Query(_queryCandidates, box);
        var found = new List<Collider>();
        foreach (var proxy in _queryCandidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }
            // The body's pose is enough, because Attach has already built the collider's offset
            // from its body into the shape.
            if (NarrowPhase.Overlap(query, shape, orientation, body.Orientation, position, body.Position))
            {
                found.Add(ColliderOf(proxy)!);
            }
        }
        // Sorting by Id, which is given at first registration, keeps the tree's visiting order out
        // of the result.
        found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return found.ToArray();
    }

    /// <summary>
    /// Scales the direction to unit length, so (0, 3, 4) becomes (0, 0.6, 0.8). A zero, tiny, NaN
    /// or infinite length returns false and leaves the vector as it was.
    /// </summary>
    private static bool Normalised(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            return false;
        }
        direction /= len;
        return true;
    }
}
