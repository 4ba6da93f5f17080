using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A sphere at the origin, for overlap queries.</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>A box of half extents around the origin, for overlap queries.</summary>
internal readonly struct BoxSupport(JVector half) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
        => result = new JVector(MathF.CopySign(half.X, direction.X), MathF.CopySign(half.Y, direction.Y), MathF.CopySign(half.Z, direction.Z));

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
