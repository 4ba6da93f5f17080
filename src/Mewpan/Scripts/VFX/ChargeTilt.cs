/*
 * Sets a transform's heading and pitch; the caller keeps the pitch between calls, Start resets it
 * and each Lower takes one step off.
 */
namespace Mewpan;

/// <summary>The tilt the charge effects share with the pan: level at 359 degrees, down to 330.</summary>
internal static class ChargeTilt
{
    public static void Start(Transform t, Vector3 position, Vector3 facing, ref float pitch)
    {
        var flat = new Vector3(facing.X, 0, facing.Z);
        // A vertical facing has no heading to normalize, so the current one stays.
        if (flat.LengthSquared() > 1e-10f)
        {
            t.rotation = Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        }
        t.position = position;
        pitch = 359;
        Apply(t, pitch);
    }

    public static void Lower(Transform t, ref float pitch)
    {
        pitch = MathF.Max(330, pitch - GameData.PotChargeRotationSpeed);
        Apply(t, pitch);
    }

    private static void Apply(Transform t, float pitch)
    {
        // Rebuilt from the flattened forward, so tilts replace each other instead of adding up:
        // 359 gives -1 degree, 330 gives -30.
        var f = t.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        var heading = flat.LengthSquared() > 1e-10f ? Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
        t.rotation = heading * Quat.Euler(pitch - 360, 0, 0);
    }
}
