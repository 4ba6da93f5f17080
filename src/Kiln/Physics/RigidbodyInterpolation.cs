namespace Kiln.Physics;

/// <summary>What a body's transform shows between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The pose of the last step.</summary>
    None = 0,

    /// <summary>A blend of the last two steps' poses by the time left over after the steps (one step behind, smooth).</summary>
    Interpolate = 1,
}
