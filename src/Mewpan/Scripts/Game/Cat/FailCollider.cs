/*
 * Fails a thrown food on first contact, by collision or trigger, by marking it checked and
 * finishing it with the result it already carries. A food already checked, such as one a plate has
 * claimed, is logged and left alone, so bouncing from plate to floor does not end the throw twice.
 */
namespace Mewpan;

/// <summary>The floor and every other out-of-play surface: a food that reaches one ends its throw.</summary>
public sealed class FailCollider : Behaviour, IPhysicsListener
{
    public void OnCollisionEnter(Collision collision) => Touch(collision.rigidbody?.GetComponent<GameFood>() ?? collision.gameObject.GetComponentInParent<GameFood>());

    public void OnTriggerEnter(Collider other) => Touch(other.transform.parent?.GetComponentInParent<GameFood>() ?? other.GetComponentInParent<GameFood>());

    private void Touch(GameFood? food)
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
        Debug.Log($"{name} ends the throw at {food.transform.position}");
        food.SetCheck();
        food.Finish(food.Result);
    }
}
