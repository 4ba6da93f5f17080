namespace Mewpan;

/// <summary>Relays the contacts of a pot's sub-collider to its pot.</summary>
public sealed class PotCollision : Behaviour, IPhysicsListener
{
    public PotCollider? father;

    protected override void Awake() => father ??= GetComponentInParent<PotCollider>();

    public void OnTriggerEnter(Collider other) => father?.Touch(other);

    public void OnCollisionEnter(Collision collision) => father?.Touch(collision.collider);
}
