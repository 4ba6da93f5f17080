/*
 * Holds plain hit data, copied by value; on a default value (a miss) rigidbody is null but
 * transform throws.
 */
using System.Numerics;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform transform => collider.transform;
}
