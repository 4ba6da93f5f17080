/*
 * Describes a capsule by centre, radius, height and axis; ShapeKey exposes the values whose change
 * calls for a rebuild, and BuildShape makes the scaled shape with the offset and turn that place
 * it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> end to end (caps included) along the
/// local axis <see cref="direction"/> (0 X, 1 Y, 2 Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override void ShapeKey(out Vector3 a, out Vector3 b)
    {
        a = center;
        b = new Vector3(radius, height, direction);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = center * scale;
        var s = Vector3.Abs(scale);
        float along, across;
        // The shape itself stands along Y, so X and Z need a quarter turn; any other value counts
        // as Y.
        switch (direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                turn = Quaternion.Identity;
                break;
        }
        float r = Positive(radius * across);
        // The shape's length leaves out both caps: radius 0.5 and height 2 at scale 1 give 1. A
        // height below the diameter gives 0, a sphere.
        float length = MathF.Max(0, height * along - 2 * r);
        return new CapsuleShape(r, length);
    }
}
