/*
 * Enabled groups, cameras and brains register through Current, which creates the system on demand,
 * and leave through Existing, which never creates one. The engine's LateUpdateDone event then
 * drives them all in one pass. Groups go first so a camera following one reads this frame's
 * position, and brains last so they show fresh camera states.
 */
namespace Kiln.Rig;

/// <summary>
/// The camera rig of one engine: after every LateUpdate it moves the target groups to their
/// centres, updates every live virtual camera, then lets each brain show the live camera of
/// highest priority.
/// </summary>
internal sealed class RigSystem
{
    private static RigSystem? s_current;

    private readonly Engine _engine;
    private readonly List<TargetGroup> _groups = new();
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();

    private RigSystem(Engine engine)
    {
        _engine = engine;
        engine.LateUpdateDone += Update;
    }

    /// <summary>
    /// A change of engine replaces the system with one whose lists start empty; earlier
    /// registrations are not carried over.
    /// </summary>
    public static RigSystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (s_current is null || !ReferenceEquals(s_current._engine, engine))
            {
                s_current = new RigSystem(engine);
            }
            return s_current;
        }
    }

    /// <summary>
    /// HasCurrent is tested before Current is read, so disabling without an engine yields null.
    /// </summary>
    public static RigSystem? Existing
        => s_current is not null && Engine.HasCurrent && ReferenceEquals(s_current._engine, Engine.Current) ? s_current : null;

    public void Add(TargetGroup g) => _groups.Add(g);

    public void Remove(TargetGroup g) => _groups.Remove(g);

    public void Add(VirtualCamera c) => _cameras.Add(c);

    public void Remove(VirtualCamera c) => _cameras.Remove(c);

    public void Add(CameraBrain b) => _brains.Add(b);

    public void Remove(CameraBrain b) => _brains.Remove(b);

    private void Update()
    {
        float dt = Timing.Time.deltaTime;
        foreach (var g in _groups)
        {
            g.Follow();
        }
        VirtualCamera? live = null;
        foreach (var c in _cameras)
        {
            c.UpdateState(dt);
            // With priorities 10, 10 and 5 enabled in that order, the second wins: EnableOrder 2
            // beats 1.
            if (live is null || c.priority > live.priority || (c.priority == live.priority && c.EnableOrder > live.EnableOrder))
            {
                live = c;
            }
        }
        foreach (var b in _brains)
        {
            b.UpdateOutput(live, dt);
        }
    }
}
