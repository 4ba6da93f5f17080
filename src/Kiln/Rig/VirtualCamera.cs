using System.Numerics;
using Kiln.Core;

namespace Kiln.Rig;

/// <summary>
/// A camera position the brain can show. With <see cref="follow"/> it trails that target at
/// <see cref="followOffset"/>; without, it stays where its transform is put (game code may move
/// it). With <see cref="lookAt"/> it turns towards that target, or towards a
/// <see cref="TargetGroup"/>'s weighted centre, widening or narrowing its view to frame the
/// group. Damping times are in seconds: the time to close about two thirds of a gap.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static int s_enableCounter;

    public Transform? follow;
    public Transform? lookAt;

    /// <summary>World offset from the follow target.</summary>
    public Vector3 followOffset = new(0, 2, -6);

    public float positionDamping = 0.2f;
    public float rotationDamping = 0.2f;

    /// <summary>Vertical field of view in degrees (the starting one when framing a group).</summary>
    public float fieldOfView = 50f;

    /// <summary>The brain shows the live camera of highest priority; ties go to the one enabled last.</summary>
    public int priority = 10;

    /// <summary>When looking at a group: how much of the screen's height its bounding sphere fills.</summary>
    public float groupFramingSize = 0.7f;

    public bool adjustFieldOfView = true;
    public float minimumFieldOfView = 20f;
    public float maximumFieldOfView = 60f;

    private bool _hasState;

    /// <summary>What this camera shows this frame (after damping).</summary>
    public CameraState State { get; private set; }

    internal int EnableOrder { get; private set; }

    /// <summary>Forgets the damping history: the next update jumps straight to the desired view.</summary>
    public void SnapToTarget() => _hasState = false;

    internal void UpdateState(float dt)
    {
        var t = transform;
        var prev = State;
        Vector3 position = follow != null ? follow.position + followOffset : t.position;
        if (_hasState && follow != null)
        {
            position = Vector3.Lerp(prev.Position, position, Blend(positionDamping, dt));
        }
        var rotation = t.rotation;
        float fov = fieldOfView;
        if (lookAt != null)
        {
            var group = lookAt.GetComponent<TargetGroup>();
            Vector3 aim;
            if (group is not null && !group.IsEmpty)
            {
                var (centre, radius) = group.BoundingSphere;
                aim = centre;
                float distance = Vector3.Distance(position, centre);
                if (adjustFieldOfView && distance > 1e-4f && radius > 0)
                {
                    float half = MathF.Atan(radius / (distance * MathF.Max(groupFramingSize, 0.01f)));
                    fov = Math.Clamp(2 * half * 180 / MathF.PI, minimumFieldOfView, maximumFieldOfView);
                }
            }
            else
            {
                aim = lookAt.position;
            }
            if ((aim - position).LengthSquared() > 1e-10f)
            {
                rotation = Quat.LookRotation(aim - position, Vector3.UnitY);
            }
            if (_hasState)
            {
                float k = Blend(rotationDamping, dt);
                rotation = Quaternion.Normalize(Quaternion.Slerp(prev.Rotation, rotation, k));
                fov = prev.FieldOfView + (fov - prev.FieldOfView) * k;
            }
        }
        State = new CameraState(position, rotation, fov);
        _hasState = true;
        if (follow != null)
        {
            t.position = position;
        }
        if (lookAt != null)
        {
            t.rotation = rotation;
        }
    }

    /// <summary>The share of the gap closed in <paramref name="dt"/> with a damping time of <paramref name="damping"/> (independent of frame rate).</summary>
    internal static float Blend(float damping, float dt) => damping <= 0 ? 1 : 1 - MathF.Exp(-dt / damping);

    protected internal override void OnEnable()
    {
        EnableOrder = ++s_enableCounter;
        _hasState = false;
        RigSystem.Current.Add(this);
    }

    protected internal override void OnDisable() => RigSystem.Existing?.Remove(this);
}
