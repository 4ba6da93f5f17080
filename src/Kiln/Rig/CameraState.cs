using System.Numerics;

namespace Kiln.Rig;

/// <summary>What a camera shows: where it is, where it looks and how wide.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The state <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
