using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void ShapeKey(out Vector3 a, out Vector3 b)
    {
        a = center;
        b = size;
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        var s = size * scale;
        offset = center * scale;
        turn = Quaternion.Identity;
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
