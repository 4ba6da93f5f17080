using System.Numerics;
using Jitter2.Dynamics;

namespace Kiln.Physics;

public sealed partial class PhysicsWorld
{
    // Slower impacts stay dead, as the solver's own bounce does, so resting bodies stay calm.
    private const float BounceThreshold = 1f;

    /// <summary>
    /// Gives continuous bodies the bounce the library's continuous contacts leave out: those stop a
    /// body just short of the surface with no restitution, so the impact the discrete contact would
    /// have bounced never happens. Impacts the solver did bounce are left as they are.
    /// </summary>
    private void RestoreBounces()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.collisionDetectionMode != CollisionDetectionMode.Continuous || rb.isKinematic || !body.IsActive)
            {
                continue;
            }
            var v0 = rb.StepStartVelocity;
            var v1 = JitterMath.V(body.Velocity);
            bool changed = false;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                uint used = (cd.UsageMask | cd.UsageMask >> 4) & ContactData.MaskContactAll;
                if (used == 0 || cd.Restitution <= 0)
                {
                    continue;
                }
                bool second = ReferenceEquals(arbiter.Body2, body);
                var other = second ? arbiter.Body1 : arbiter.Body2;
                // The library's normal pushes body 2 away from body 1: turned to point at this body.
                var n = JitterMath.V(FirstNormal(ref cd, used));
                if (!second)
                {
                    n = -n;
                }
                var vo = other.MotionType == MotionType.Static ? Vector3.Zero : JitterMath.V(other.Velocity);
                float approach = Vector3.Dot(v0 - vo, n);
                if (approach > -BounceThreshold)
                {
                    continue;
                }
                float target = -cd.Restitution * approach;
                float now = Vector3.Dot(v1 - vo, n);
                if (now >= 0.5f * target)
                {
                    continue;
                }
                float dv = target - now;
                if (other.MotionType == MotionType.Dynamic)
                {
                    // Shared by mass, as an impulse between the two would be.
                    float share = other.Mass / (other.Mass + body.Mass);
                    other.Velocity = JitterMath.J(vo - n * (dv * (1 - share)));
                    dv *= share;
                }
                v1 += n * dv;
                changed = true;
            }
            if (changed)
            {
                body.Velocity = JitterMath.J(Rigidbody.FreezeLinear(rb, v1));
            }
        }
    }

    private static Jitter2.LinearMath.JVector FirstNormal(ref ContactData cd, uint used)
        => (used & ContactData.MaskContact0) != 0 ? cd.Contact0.Normal
            : (used & ContactData.MaskContact1) != 0 ? cd.Contact1.Normal
            : (used & ContactData.MaskContact2) != 0 ? cd.Contact2.Normal
            : cd.Contact3.Normal;
}
