namespace Kiln.Physics;

/// <summary>
/// Surface properties of a collider. Where two surfaces touch, the larger friction and the larger
/// bounciness of the two apply.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Coefficient of friction (0 slides freely).</summary>
    public float friction = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness;

    public PhysicMaterial() { }

    public PhysicMaterial(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
