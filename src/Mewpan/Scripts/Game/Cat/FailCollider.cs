namespace Mewpan;

/// <summary>The floor and every other out-of-play surface: a food that reaches one ends its throw.</summary>
public sealed class FailCollider : Behaviour, IPhysicsListener
{
    public void OnCollisionEnter(Collision collision) => Touch(collision.rigidbody?.GetComponent<GameFood>() ?? collision.gameObject.GetComponentInParent<GameFood>());

    public void OnTriggerEnter(Collider other) => Touch(other.transform.parent?.GetComponentInParent<GameFood>() ?? other.GetComponentInParent<GameFood>());

    private static void Touch(GameFood? food)
    {
        if (food is null)
        {
            return;
        }
        if (food.IsCheck)
        {
            Debug.LogError("已检测");
            return;
        }
        food.SetCheck();
        food.Finish(food.Result);
    }
}
