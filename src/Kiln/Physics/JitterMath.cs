/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter types,
 * so axes, signs and scale stay unchanged.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>
    /// Takes sizes without sign, so (-3, 1, 2) gives 3.
    /// </summary>
    public static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
