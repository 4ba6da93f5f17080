using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>
/// The physics world of one engine: made on first use, stepped by <see cref="Engine.PhysicsStep"/>
/// every fixed step, then raising contact and trigger calls. The solver runs in its
/// deterministic mode on one thread, so a run replays bit for bit in any process.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static PhysicsWorld? s_current;

    private readonly Engine _engine;
    // The library's world is made when the first body or collider needs it, so scenes without
    // physics (the boot, the menu) never pay for it.
    private World? _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private CollisionMatrix _matrix = new();
    private Vector3 _gravity = new(0, -9.81f, 0);
    private bool _dirty;
    private int _nextColliderId;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _matrix = Physics.TakePendingMatrix(engine) ?? _matrix;
        engine.PhysicsStep += Step;
        engine.FixedStepsDone += AfterFixedSteps;
    }

    private World Library => _world ??= new World
    {
        SolveMode = SolveMode.Deterministic,
        AllowDeactivation = true,
        BroadPhaseFilter = new LayerFilter(this),
        Gravity = Jitter2.LinearMath.JVector.Zero,
    };

    /// <summary>The running engine's world (made on first use).</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var engine = Engine.Current;
            if (s_current is null || !ReferenceEquals(s_current._engine, engine))
            {
                s_current = new PhysicsWorld(engine);
            }
            return s_current;
        }
    }

    /// <summary>The running engine's world if one was made; null otherwise (nothing to unregister from).</summary>
    internal static PhysicsWorld? Existing
        => s_current is not null && Engine.HasCurrent && ReferenceEquals(s_current._engine, Engine.Current) ? s_current : null;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public CollisionMatrix Matrix
    {
        get => _matrix;
        set => _matrix = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        c.Registered = true;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var body = Library.CreateRigidBody();
        rb.Configure(body);
        var t = rb.transform;
        body.Position = JitterMath.J(t.position);
        body.Orientation = JitterMath.J(t.rotation);
        MarkWritten(rb);
        rb.PrevPos = rb.CurPos = JitterMath.V(body.Position);
        rb.PrevRot = rb.CurRot = JitterMath.Q(body.Orientation);
        _bodies.Add(rb);
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
        }
        var body = rb.Body;
        // The library's body is unusable once removed: keep its velocities first.
        rb.Release();
        Library.Remove(body);
        _bodies.Remove(rb);
        _dirty = true;
    }

    /// <summary>Puts the body where its transform now is, with no sweep and no blend.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        var t = rb.transform;
        rb.Body.Position = JitterMath.J(t.position);
        rb.Body.Orientation = JitterMath.J(t.rotation);
        rb.PrevPos = rb.CurPos = JitterMath.V(rb.Body.Position);
        rb.PrevRot = rb.CurRot = JitterMath.Q(rb.Body.Orientation);
        MarkWritten(rb);
    }

    private static void MarkWritten(Rigidbody rb)
    {
        rb.WrittenVersion = rb.transform.version;
    }

    /// <summary>Takes a transform moved by game code since the last step as the body's pose now.</summary>
    internal void CatchUp(Rigidbody rb)
    {
        if (MovedByGame(rb) && Finite(rb.transform.position))
        {
            Teleport(rb);
        }
    }

    /// <summary>True when something other than the world moved the body's transform since the world last wrote it.</summary>
    private static bool MovedByGame(Rigidbody rb) => rb.transform.version != rb.WrittenVersion;

    private void Step(float dt)
    {
        if (_world is null && _colliders.Count == 0 && _bodies.Count == 0)
        {
            StepCount++;
            return;
        }
        try
        {
            Prepare();
            PreStepBodies(dt);
            Library.Step(dt, multiThread: false);
            StepCount++;
            RestoreBounces();
            ReadBodies();
            DetectContacts();
            DetectTriggers();
            FinishMoves();
        }
        catch (Exception e)
        {
            // A broken step must not end the frame loop: the game goes on and the log says why.
            App.Debug.LogException(e);
            return;
        }
        Dispatch();
    }

    /// <summary>Attachments and collider poses brought up to date with the transforms.</summary>
    private void Prepare()
    {
        if (!_dirty)
        {
            foreach (var c in _colliders)
            {
                if (Reparented(c))
                {
                    _dirty = true;
                    break;
                }
            }
        }
        if (_dirty)
        {
            ResolveAttachments();
        }
        SyncColliders();
    }

    /// <summary>
    /// True when the rigidbody above the collider is no longer the one it belongs to. Re-parenting
    /// anywhere above it changes its transform's version, so only colliders that moved are walked,
    /// and never one on its body's own object.
    /// </summary>
    private static bool Reparented(Collider c)
    {
        var rb = c.attachedRigidbody;
        if (c.transform.version == c.SeenVersion || (rb is not null && ReferenceEquals(rb.gameObject, c.gameObject)))
        {
            return false;
        }
        return !ReferenceEquals(BodyFor(c), rb);
    }

    private void AfterFixedSteps() => Interpolate(_engine.FixedStepInterpolation);

    private Collider? ColliderOf(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>Contacts only between non-triggers on layers that collide.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }
            return !a.isTrigger && !b.isTrigger && owner._matrix.Collides(a.gameObject.layer, b.gameObject.layer);
        }
    }
}
