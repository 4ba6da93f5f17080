using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Rig;

/// <summary>
/// Sits on the real camera and shows the live virtual camera of highest priority. When that
/// changes it blends from what was on screen to the new one over <see cref="blendDuration"/>
/// seconds along <see cref="blendCurve"/>; a blend cut short by another switch starts the next
/// one from the mid-blend view.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public float blendDuration = 0.5f;
    public BlendCurve blendCurve = BlendCurve.EaseInOut;

    private CameraState _fromState;
    private float _blendTime;
    private bool _hasOutput;

    /// <summary>The virtual camera being shown (or blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>What the camera shows this frame.</summary>
    public CameraState Output { get; private set; }

    internal void UpdateOutput(VirtualCamera? live, float dt)
    {
        if (live is null)
        {
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            // Start from what is on screen, so a blend cut short carries on smoothly.
            IsBlending = _hasOutput && blendCurve != BlendCurve.Cut && blendDuration > 0;
            _fromState = Output;
            _blendTime = 0;
            ActiveVirtualCamera = live;
        }
        var target = live.State;
        if (IsBlending)
        {
            _blendTime += dt;
            float t = Math.Clamp(_blendTime / blendDuration, 0, 1);
            IsBlending = t < 1;
            if (blendCurve == BlendCurve.EaseInOut)
            {
                t = t * t * (3 - 2 * t);
            }
            Output = IsBlending ? CameraState.Lerp(_fromState, target, t) : target;
        }
        else
        {
            Output = target;
        }
        _hasOutput = true;
        transform.SetPositionAndRotation(Output.Position, Output.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.fieldOfView = Output.FieldOfView;
        }
    }

    protected internal override void OnEnable() => RigSystem.Current.Add(this);

    protected internal override void OnDisable() => RigSystem.Existing?.Remove(this);
}
