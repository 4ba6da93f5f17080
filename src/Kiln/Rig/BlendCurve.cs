namespace Kiln.Rig;

/// <summary>How a blend between two virtual cameras runs over its duration.</summary>
public enum BlendCurve
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut,
    Linear,

    /// <summary>Starts and ends gently (smoothstep).</summary>
    EaseInOut,
}
