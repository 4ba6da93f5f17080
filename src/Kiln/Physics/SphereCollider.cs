using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void ShapeKey(out Vector3 a, out Vector3 b)
    {
        a = center;
        b = new Vector3(radius, 0, 0);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = center * scale;
        turn = Quaternion.Identity;
        return new SphereShape(Positive(radius * JitterMath.MaxComponent(scale)));
    }
}
