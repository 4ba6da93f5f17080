namespace Kiln.Physics;

/// <summary>How a dynamic body finds contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Where the body is at each step: cheap; a small fast body may pass through a thin wall.</summary>
    Discrete = 0,

    /// <summary>Also along the way between steps, so fast bodies stop at thin walls; costs more.</summary>
    Continuous = 1,
}
