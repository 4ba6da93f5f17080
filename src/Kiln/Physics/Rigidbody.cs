using System.Numerics;
using Jitter2.Dynamics;
using Kiln.Core;
using Kiln.Templates;

namespace Kiln.Physics;

/// <summary>
/// Puts an object under the physics world's control: its colliders and those of its children
/// form one body. Dynamic bodies move by gravity, forces and contacts; kinematic ones move only
/// where they are put (<see cref="MovePosition"/>, the transform, or their velocity) and push
/// dynamic bodies aside. <see cref="isKinematic"/> may be switched at any moment; a body keeps its
/// velocity when it becomes dynamic.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode;

    /// <summary>What the transform shows between steps.</summary>
    public RigidbodyInterpolation interpolation;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingDv;
    internal Vector3 PendingDw;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasTurnTarget;
    internal Quaternion TurnTarget;
    // The transform's version when the world last wrote (or read) it: any other was made by game code.
    internal int WrittenVersion = -1;
    internal Vector3 PrevPos;
    internal Quaternion PrevRot = Quaternion.Identity;
    internal Vector3 CurPos;
    internal Quaternion CurRot = Quaternion.Identity;
    internal Vector3 StepStartVelocity;
    internal Jitter2.LinearMath.JVector SavedVelocity;
    internal Jitter2.LinearMath.JVector SavedAngularVelocity;
    internal bool MassDirty = true;

    /// <summary>Mass in kilograms (greater than 0).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"mass must be above 0, not {value}");
            }
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts. Switch at any moment.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Body is not null)
            {
                // The library drops velocities and pending work on a switch; the body keeps moving as it did.
                var v = Body.Velocity;
                var w = Body.AngularVelocity;
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = v;
                Body.AngularVelocity = w;
                MassDirty = true;
                Body.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Linear drag: each step the velocity loses drag·dt of itself.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag, like <see cref="drag"/> for turning.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Continuous for small fast bodies (a thrown food) that must not pass through thin colliders.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (Body is not null)
            {
                Body.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => Body is null ? _velocity : JitterMath.V(Body.Velocity);
        set
        {
            if (!Accepts(value, "velocity"))
            {
                return;
            }
            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = JitterMath.J(Freeze(value, Linear));
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : JitterMath.V(Body.AngularVelocity);
        set
        {
            if (!Accepts(value, "angularVelocity"))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = JitterMath.J(Freeze(value, Angular));
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose in the physics world (the transform may show an interpolated one); a transform moved by game code since the last step counts.</summary>
    public Vector3 position
    {
        get
        {
            if (Body is null)
            {
                return transform.position;
            }
            PhysicsWorld.Existing?.CatchUp(this);
            return JitterMath.V(Body.Position);
        }
        set
        {
            transform.position = value;
            PhysicsWorld.Existing?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (Body is null)
            {
                return transform.rotation;
            }
            PhysicsWorld.Existing?.CatchUp(this);
            return JitterMath.Q(Body.Orientation);
        }
        set
        {
            transform.rotation = value;
            PhysicsWorld.Existing?.Teleport(this);
        }
    }

    /// <summary>
    /// Adds a push that acts in the next physics step (the current one when called from
    /// FixedUpdate). Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
        {
            App.Debug.LogError($"Rigidbody '{name}': AddForce ignored a vector that is not finite ({force})");
            return;
        }
        float dt = Timing.Time.fixedDeltaTime;
        PendingDv += mode switch
        {
            ForceMode.Force => force * dt / _mass,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>Adds a turning push about world axes, read like <see cref="AddForce"/> (inertia taken as that of a unit-mass sphere scaled by mass).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque))
        {
            return;
        }
        float dt = Timing.Time.fixedDeltaTime;
        PendingDw += mode switch
        {
            ForceMode.Force => torque * dt / _mass,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => torque / _mass,
            _ => torque,
        };
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="target"/> during the next step, sweeping it there
    /// (it pushes dynamic bodies and meets triggers on the way). A dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target))
        {
            App.Debug.LogError($"Rigidbody '{name}': MovePosition ignored a target that is not finite ({target})");
            return;
        }
        HasMoveTarget = true;
        MoveTarget = target;
    }

    /// <summary>Turns a kinematic body to <paramref name="target"/> during the next step.</summary>
    public void MoveRotation(Quaternion target)
    {
        HasTurnTarget = true;
        TurnTarget = Quaternion.Normalize(target);
    }

    public bool IsSleeping() => Body is not null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Existing?.Unregister(this);
}
