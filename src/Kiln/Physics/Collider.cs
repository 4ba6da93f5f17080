using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>
/// A shape in the physics world. On an object with a <see cref="Rigidbody"/> or below one it is
/// part of that body (a body with several colliders is a compound); otherwise it is static. Its
/// offsets and the scale of its transform are followed every step. Triggers report overlaps and
/// push nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps through OnTrigger calls and takes part in no contacts.</summary>
    public bool isTrigger;

    /// <summary>Friction and bounciness; null uses the defaults of <see cref="PhysicMaterial"/>.</summary>
    public PhysicMaterial? material;

    internal int Id;
    internal RigidBodyShape? Shape;
    // The static body this collider owns when no rigidbody carries it.
    internal RigidBody? OwnBody;
    internal Transform? CachedParent;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltA;
    internal Vector3 BuiltB;
    internal Vector3 BuiltRelPos;
    internal Quaternion BuiltRelRot;
    internal bool BuiltTrigger;
    internal int BuiltLayer;
    internal int BuiltMatrixVersion;
    // The transform's version when last looked at: unchanged means nothing about its pose to do.
    internal int SeenVersion = -1;
    internal Vector3 StaticPos;
    internal Quaternion StaticRot;

    /// <summary>The rigidbody this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody { get; internal set; }

    /// <summary>True while the collider is registered in the physics world.</summary>
    internal bool Registered { get; set; }

    /// <summary>Shape parameters as two vectors, compared every step to see whether the shape must be rebuilt.</summary>
    internal abstract void ShapeKey(out Vector3 a, out Vector3 b);

    /// <summary>The shape in the collider's own frame (center offset included) at the given world scale.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion turn);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Existing?.Unregister(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
