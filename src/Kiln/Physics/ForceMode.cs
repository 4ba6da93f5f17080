namespace Kiln.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one step: velocity changes by F·dt/m.</summary>
    Force = 0,

    /// <summary>An acceleration acting over one step, ignoring mass: velocity changes by a·dt.</summary>
    Acceleration = 5,

    /// <summary>An impulse in newton-seconds: velocity changes by J/m.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, ignoring mass.</summary>
    VelocityChange = 2,
}
