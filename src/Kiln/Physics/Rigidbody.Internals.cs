using System.Numerics;
using Jitter2.Dynamics;

namespace Kiln.Physics;

public sealed partial class Rigidbody
{
    private const RigidbodyConstraints Linear = RigidbodyConstraints.FreezePosition;
    private const RigidbodyConstraints Angular = RigidbodyConstraints.FreezeRotation;

    /// <summary>Pushes every stored setting onto a freshly made library body.</summary>
    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // The world adds gravity itself: the library's own would only act from the second step on.
        body.AffectedByGravity = false;
        ApplyDamping();
        ApplyConstraints();
        body.EnableCcd = _collisionDetectionMode == CollisionDetectionMode.Continuous;
        body.Velocity = JitterMath.J(_velocity);
        body.AngularVelocity = JitterMath.J(_angularVelocity);
        MassDirty = true;
    }

    /// <summary>Keeps the last velocities for when the body is made again.</summary>
    internal void Release()
    {
        if (Body is not null)
        {
            _velocity = JitterMath.V(Body.Velocity);
            _angularVelocity = JitterMath.V(Body.AngularVelocity);
        }
        Body = null;
        WrittenVersion = -1;
    }

    private void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }
        float dt = Timing.Time.fixedDeltaTime;
        Body.Damping = (Math.Clamp(_drag * dt, 0, 1), Math.Clamp(_angularDrag * dt, 0, 1));
    }

    private void ApplyConstraints()
    {
        if (Body is null)
        {
            return;
        }
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) { axes &= ~MotionAxes.LinearX; }
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) { axes &= ~MotionAxes.LinearY; }
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) { axes &= ~MotionAxes.LinearZ; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) { axes &= ~MotionAxes.AngularX; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) { axes &= ~MotionAxes.AngularY; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) { axes &= ~MotionAxes.AngularZ; }
        Body.AllowedMotion = axes;
    }

    /// <summary>Zeroes the components of <paramref name="v"/> on frozen axes of the given kind.</summary>
    internal Vector3 Freeze(Vector3 v, RigidbodyConstraints kind)
    {
        var c = _constraints & kind;
        if (c == 0)
        {
            return v;
        }
        int shift = kind == Linear ? 1 : 4;
        if (((int)c >> shift & 1) != 0) { v.X = 0; }
        if (((int)c >> (shift + 1) & 1) != 0) { v.Y = 0; }
        if (((int)c >> (shift + 2) & 1) != 0) { v.Z = 0; }
        return v;
    }

    internal static Vector3 FreezeLinear(Rigidbody rb, Vector3 v) => rb.Freeze(v, Linear);

    internal static Vector3 FreezeAngular(Rigidbody rb, Vector3 v) => rb.Freeze(v, Angular);

    private bool Accepts(Vector3 value, string what)
    {
        if (!Finite(value))
        {
            App.Debug.LogError($"Rigidbody '{name}': {what} must be finite, not {value}; kept {(what == "velocity" ? velocity : angularVelocity)}");
            return false;
        }
        if (Body is null && Awoken)
        {
            // Not simulated (disabled, inactive or destroyed): its colliders are static and cannot move.
            App.Debug.LogWarning($"Rigidbody '{name}' is not simulated; {what} {value} ignored");
            return false;
        }
        // Before its first OnEnable (a document being bound) the value waits for the body.
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
