/*
 * Keeps transforms, colliders and rigidbodies in step with the Jitter shapes and bodies that
 * simulate them. Prepare calls ResolveAttachments and SyncColliders to build shapes: a collider
 * under a rigidbody adds its shape to that body, any other gets a static body of its own. In a
 * step, PreStepBodies feeds poses, mass and velocities to the solver; afterwards ReadBodies takes
 * the poses out and FinishMoves lands kinematic moves and writes transforms. Interpolate later
 * blends the last two poses for drawing. Whenever the world writes a body's transform, MarkWritten
 * must follow, or the next check takes the write for a move by game code.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kiln.App;
using Kiln.Core;

namespace Kiln.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly PhysicMaterial s_defaultMaterial = new();

    private void ResolveAttachments()
    {
        _dirty = false;
        foreach (var c in _colliders)
        {
            var rb = BodyFor(c);
            // A missing shape also counts, so colliders whose last build failed get another try
            // here.
            if (c.Shape is null || !ReferenceEquals(rb, c.attachedRigidbody))
            {
                // Detach must go first: it finds the old body through fields that Attach
                // overwrites.
                Detach(c);
                Attach(c, rb);
            }
        }
    }

    /// <summary>
    /// Climbs from the collider's own object to the root, so the nearest rigidbody wins. One
    /// without a library body is passed over, and null means the collider stands alone as static.
    /// </summary>
    private static Rigidbody? BodyFor(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null)
            {
                return rb;
            }
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        RigidBodyShape core;
        Vector3 offset;
        Quaternion turn;
        try
        {
            c.ShapeKey(out var a, out var b);
            // Throwing here sends non-finite input down the same path as a shape BuildShape
            // refuses: it is logged and the collider is left without a shape.
            if (!Finite(scale) || !Finite(a) || !Finite(b) || !Finite(t.position))
            {
                throw new ArgumentException($"its size, centre, scale or position is not a finite number (scale {scale}, position {t.position})");
            }
            core = c.BuildShape(scale, out offset, out turn);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"Collider on '{c.name}' has no usable shape: {e.Message}");
            c.Shape = null;
            // The failed attempt is recorded too, so SyncColliders compares later changes with the
            // values just tried and not with an older build.
            Remember(c, scale, Vector3.Zero, Quaternion.Identity);
            return;
        }
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        // On the body's own object the relative pose is exactly zero. Computing it could leave
        // rounding noise and defeat the exact test below that avoids a wrapper shape.
        if (rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject))
        {
            Relative(c, rb, out relPos, out relRot);
        }
        // The offset is in the collider's frame, so it is turned into the body's frame before
        // adding. With relPos (1, 0, 0), a relRot of 90 degrees about Z and offset (1, 0, 0), the
        // result is (1, 1, 0).
        var pos = relPos + Vector3.Transform(offset, relRot);
        var rot = relRot * turn;
        RigidBodyShape shape = pos == Vector3.Zero && rot == Quaternion.Identity
            ? core
            : new TransformedShape(core, JitterMath.J(pos), JitterMath.M(rot));
        c.Shape = shape;
        c.attachedRigidbody = rb;
        // Keyed by the final shape, wrapper included, as that is the proxy ColliderOf is given by
        // queries and the layer filter.
        _byShape[shape.ShapeId] = c;
        Remember(c, scale, relPos, relRot);
        if (rb is null)
        {
            var own = Library.CreateRigidBody();
            own.Tag = c;
            own.MotionType = MotionType.Static;
            // Kept so that SyncColliders can tell whether the static body really has to move.
            c.StaticPos = t.position;
            c.StaticRot = t.rotation;
            own.Position = JitterMath.J(c.StaticPos);
            own.Orientation = JitterMath.J(c.StaticRot);
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplyMaterial(own, c.material);
            c.OwnBody = own;
        }
        else
        {
            // Preserve leaves the mass alone for now; MassDirty makes PreStepBodies work it out
            // once, however many shapes were added or removed before the step.
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            rb.MassDirty = true;
        }
    }

    /// <summary>
    /// Stores the inputs of a build for SyncColliders to compare against. Trigger flag, layer and
    /// matrix version do not alter the geometry, but LayerFilter's answer depends on them, so a
    /// change there also has to re-enter the shape.
    /// </summary>
    private void Remember(Collider c, Vector3 scale, Vector3 relPos, Quaternion relRot)
    {
        c.ShapeKey(out c.BuiltA, out c.BuiltB);
        c.BuiltScale = scale;
        c.BuiltRelPos = relPos;
        c.BuiltRelRot = relRot;
        c.BuiltTrigger = c.isTrigger;
        c.BuiltLayer = c.gameObject.layer;
        c.BuiltMatrixVersion = _matrix.Version;
    }

    /// <summary>
    /// Undoes Attach, and does nothing for a collider that has neither a shape nor a rigidbody.
    /// </summary>
    private void Detach(Collider c)
    {
        var shape = c.Shape;
        var rb = c.attachedRigidbody;
        c.Shape = null;
        c.attachedRigidbody = null;
        if (rb is not null)
        {
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
        }
        if (shape is null)
        {
            return;
        }
        _byShape.Remove(shape.ShapeId);
        // A static collider's body exists only for it and goes with the shape; a rigidbody's body
        // stays and loses just this shape.
        if (c.OwnBody is not null)
        {
            Library.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (shape.RigidBody is not null)
        {
            shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Gives the collider's pose in the body's frame. For a body at (5, 0, 0) turned 90 degrees
    /// about Z and a collider at (5, 2, 0), the difference (0, 2, 0) turns back to (2, 0, 0). Scale
    /// is left to BuildShape.
    /// </summary>
    private static void Relative(Collider c, Rigidbody rb, out Vector3 relPos, out Quaternion relRot)
    {
        var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var ct = c.transform;
        relPos = Vector3.Transform(ct.position - bt.position, inv);
        relRot = Quaternion.Normalize(inv * ct.rotation);
    }

    /// <summary>Rebuilds shapes whose size, offset, scale, trigger flag or layer changed; moves static ones with their transforms.</summary>
    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            var t = c.transform;
            var rb = c.attachedRigidbody;
            int version = t.version;
            bool moved = version != c.SeenVersion;
            c.ShapeKey(out var a, out var b);
            // These can change without the transform moving, so they are tested on every pass;
            // scale and relative pose are looked at only when the version changed.
            bool rebuild = a != c.BuiltA || b != c.BuiltB || c.isTrigger != c.BuiltTrigger
                || c.gameObject.layer != c.BuiltLayer || c.BuiltMatrixVersion != _matrix.Version;
            if (!rebuild && moved)
            {
                rebuild = t.lossyScale != c.BuiltScale;
                // A child collider carried along by its body also gets a new version. Only a
                // changed pose relative to the body calls for a rebuild.
                if (!rebuild && rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject))
                {
                    Relative(c, rb, out var relPos, out var relRot);
                    rebuild = relPos != c.BuiltRelPos || relRot != c.BuiltRelRot;
                }
            }
            // Reparented skips colliders whose version equals this one, so it has to run before
            // this pass, as Prepare does.
            c.SeenVersion = version;
            if (rebuild)
            {
                Detach(c);
                Attach(c, BodyFor(c));
                continue;
            }
            // A static shape that merely moved keeps its body, which is cheaper than a rebuild.
            if (moved && c.OwnBody is not null)
            {
                var pos = t.position;
                var rot = t.rotation;
                if (pos != c.StaticPos || rot != c.StaticRot)
                {
                    c.StaticPos = pos;
                    c.StaticRot = rot;
                    c.OwnBody.Position = JitterMath.J(pos);
                    c.OwnBody.Orientation = JitterMath.J(rot);
                }
            }
        }
    }

    /// <summary>
    /// Friction has a floor of 0 and no ceiling, while bounciness is held to 0..1, so 1.5 acts as
    /// 1.
    /// </summary>
    private static void ApplyMaterial(RigidBody body, PhysicMaterial? m)
    {
        m ??= s_defaultMaterial;
        body.Friction = MathF.Max(0, m.friction);
        body.Restitution = Math.Clamp(m.bounciness, 0, 1);
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        PhysicMaterial? material = null;
        // A body has a single friction and bounciness, so the first solid collider attached
        // decides them. With triggers only, the default material applies.
        foreach (var c in rb.Colliders)
        {
            if (!c.isTrigger)
            {
                material = c.material;
                break;
            }
        }
        ApplyMaterial(body, material);
        // A body whose shapes changed wakes, so it moves in the very step that follows.
        body.SetActivationState(true);
        try
        {
            body.SetMassInertia(SolidInertia(rb), rb.mass, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"Rigidbody '{rb.name}': its shapes give no usable inertia ({e.Message}); using a unit sphere's");
            // A solid sphere has inertia 2/5 * m * r * r, so radius 1 gives 0.4 * mass on each
            // axis: 4 for a mass of 10.
            body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.CreateScale(0.4f * rb.mass, 0.4f * rb.mass, 0.4f * rb.mass), rb.mass, false);
        }
    }

    /// <summary>
    /// The inertia of the body's solid shapes at its mass, as the library would sum it over all
    /// shapes: triggers ride on the body but weigh nothing. With no solid shape, the library's own
    /// choice for a body without shapes (the identity at its mass).
    /// </summary>
    private static Jitter2.LinearMath.JSymmetricMatrix SolidInertia(Rigidbody rb)
    {
        var inertia = Jitter2.LinearMath.JSymmetricMatrix.Zero;
        float unitMass = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.isTrigger || c.Shape is null)
            {
                continue;
            }
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            unitMass += shapeMass;
        }
        // The negated test also catches NaN, and zero covers a body with no solid shape; either
        // would spoil the division below.
        if (!(unitMass > 0) || !float.IsFinite(unitMass))
        {
            return Jitter2.LinearMath.JSymmetricMatrix.CreateScale(rb.mass, rb.mass, rb.mass);
        }
        // Shapes report inertia for their own masses, so the sum is scaled to the body's. Shapes
        // totalling 8 on a body of mass 4 give a factor of 0.5.
        return inertia * (rb.mass / unitMass);
    }

    /// <summary>Transforms moved by game code teleport their bodies; moves, forces and drag become velocities for this step.</summary>
    private void PreStepBodies(float dt)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (MovedByGame(rb))
            {
                if (!Finite(rb.transform.position))
                {
                    Debug.LogError($"Rigidbody '{rb.name}' was moved to {rb.transform.position}; it stays at {rb.position}");
                    // Restores the last stepped pose. This write changes the version as well, and
                    // both branches below mark it as written.
                    rb.transform.SetPositionAndRotation(rb.CurPos, rb.CurRot);
                }
                // Unlike Teleport, this leaves PrevPos and CurPos alone, so ReadBodies makes the
                // old pose the start of the blend.
                if (rb.isKinematic && rb.interpolation == RigidbodyInterpolation.Interpolate)
                {
                    // A kinematic body flown by its transform (in FixedUpdate, say) is drawn gliding from its last pose.
                    body.Position = JitterMath.J(rb.transform.position);
                    body.Orientation = JitterMath.J(rb.transform.rotation);
                    MarkWritten(rb);
                }
                else
                {
                    Teleport(rb);
                }
            }
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
            if (rb.isKinematic)
            {
                // Saved before a target replaces them, for FinishMoves to put back.
                rb.SavedVelocity = body.Velocity;
                rb.SavedAngularVelocity = body.AngularVelocity;
                if (rb.HasMoveTarget)
                {
                    // The speed that covers the gap in one step: 0.1 units in 0.02 s is 5 units
                    // per second. The target flags stay set because FinishMoves still needs them.
                    body.Velocity = JitterMath.J((rb.MoveTarget - JitterMath.V(body.Position)) / dt);
                }
                if (rb.HasTurnTarget)
                {
                    body.AngularVelocity = JitterMath.J(AngularVelocityTo(JitterMath.Q(body.Orientation), rb.TurnTarget, dt));
                }
                // Pending velocity changes are dropped, not kept for when the body stops being
                // kinematic.
                rb.PendingDv = rb.PendingDw = Vector3.Zero;
            }
            else
            {
                // A non-kinematic body jumps to its target instead of being driven there, so the
                // flag is spent at once.
                if (rb.HasMoveTarget)
                {
                    body.Position = JitterMath.J(rb.MoveTarget);
                    rb.HasMoveTarget = false;
                }
                if (rb.HasTurnTarget)
                {
                    body.Orientation = JitterMath.J(rb.TurnTarget);
                    rb.HasTurnTarget = false;
                }
                if (rb.PendingDv != Vector3.Zero)
                {
                    body.Velocity = JitterMath.J(Rigidbody.FreezeLinear(rb, JitterMath.V(body.Velocity) + rb.PendingDv));
                    body.SetActivationState(true);
                    rb.PendingDv = Vector3.Zero;
                }
                // The library's world is created with zero gravity, so this is where it is
                // applied. At -9.81 and a 0.02 s step it adds about -0.196 to Y. Sleeping bodies
                // are skipped.
                if (rb.useGravity && body.IsActive && _gravity != Vector3.Zero)
                {
                    // Straight into the body's data: through the property every step it would never sleep.
                    ref var data = ref body.Data;
                    data.Velocity += JitterMath.J(Rigidbody.FreezeLinear(rb, _gravity * dt));
                }
                if (rb.PendingDw != Vector3.Zero)
                {
                    body.AngularVelocity = JitterMath.J(Rigidbody.FreezeAngular(rb, JitterMath.V(body.AngularVelocity) + rb.PendingDw));
                    body.SetActivationState(true);
                    rb.PendingDw = Vector3.Zero;
                }
            }
            // Taken after the changes above and before the solver runs, so it holds the velocity
            // the body enters the step with.
            rb.StepStartVelocity = JitterMath.V(body.Velocity);
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same turn, but a negative W describes the long way
        // round. A turn of 270 degrees about Z has W = -0.707; negated, it becomes 90 degrees the
        // other way.
        if (d.W < 0)
        {
            d = Quaternion.Negate(d);
        }
        float sin = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // With almost no turn there is no usable axis, and dividing by sin would blow up.
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2 * MathF.Atan2(sin, d.W);
        // Unit axis times radians per second: 90 degrees in 0.02 s is 1.571 / 0.02, about 78.5.
        return new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt);
    }

    /// <summary>Takes the stepped poses; bodies without interpolation show them at once.</summary>
    private void ReadBodies()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            // Kinematic bodies are left out so that a velocity set on them survives.
            if (!body.IsActive && !rb.isKinematic)
            {
                // Gravity added in the step the body fell asleep would otherwise linger as a velocity.
                ref var data = ref body.Data;
                data.Velocity = default;
                data.AngularVelocity = default;
            }
            // Shifted for resting bodies too, so their two poses become equal and FinishMoves sees
            // no movement.
            rb.PrevPos = rb.CurPos;
            rb.PrevRot = rb.CurRot;
            rb.CurPos = JitterMath.V(body.Position);
            rb.CurRot = JitterMath.Q(body.Orientation);
        }
    }

    /// <summary>Kinematic moves end exactly on their targets; the velocity game code gave the body comes back.</summary>
    private void FinishMoves()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            // Must come after ReadBodies, which would otherwise overwrite CurPos and CurRot with
            // the solver's result, rounding included.
            if (rb.isKinematic && (rb.HasMoveTarget || rb.HasTurnTarget))
            {
                if (rb.HasMoveTarget)
                {
                    body.Position = JitterMath.J(rb.MoveTarget);
                    rb.CurPos = rb.MoveTarget;
                }
                if (rb.HasTurnTarget)
                {
                    body.Orientation = JitterMath.J(rb.TurnTarget);
                    rb.CurRot = rb.TurnTarget;
                }
                // Both velocities return even if only one target was set, since PreStepBodies
                // saved them as a pair.
                body.Velocity = rb.SavedVelocity;
                body.AngularVelocity = rb.SavedAngularVelocity;
                rb.HasMoveTarget = rb.HasTurnTarget = false;
            }
            // Unchanged poses are not written, so a resting body does not raise its transform's
            // version and set off needless collider checks.
            if (rb.interpolation == RigidbodyInterpolation.None && (rb.CurPos != rb.PrevPos || rb.CurRot != rb.PrevRot))
            {
                rb.transform.SetPositionAndRotation(rb.CurPos, rb.CurRot);
                MarkWritten(rb);
            }
        }
    }

    private void Interpolate(float alpha)
    {
        foreach (var rb in _bodies)
        {
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb.Body is null)
            {
                continue;
            }
            // Alpha runs from the previous pose to the current one: X going from 1 to 3 at alpha
            // 0.25 is drawn at 1.5.
            var pos = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            var rot = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            if (MovedByGame(rb))
            {
                // Game code moved it since the last step: that pose stands until the next step.
                continue;
            }
            rb.transform.SetPositionAndRotation(pos, rot);
            MarkWritten(rb);
        }
    }
}
