namespace Kiln.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line (spherical for rotations).</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>A cubic Hermite spline through the keys, shaped by their tangents (value per second).</summary>
    CubicHermite,
}
