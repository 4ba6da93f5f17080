/*
 * Turns the first touch of a food into a settled result for one pot. A contact, the pot's own or
 * one relayed by PotCollision, reaches Touch, which stores the food, starts a countdown and passes
 * the food's provisional result to the callback. Update runs the countdown out and then calls
 * Check, which holds the food in the pot or knocks it away and gives the food its final result.
 * PotReset must run before the pot can catch again.
 */
namespace Mewpan;

/// <summary>
/// Catches the food in a pot, waits a moment and confirms or spoils the throw; holds the pot's
/// measuring points and the camera anchors.
/// </summary>
public sealed class PotCollider : Behaviour, IPhysicsListener
{
    public float camera_dis1 = 6.558836f;
    public float camera_dis2 = 5.060632f;
    public Transform pot_star = null!;
    public Transform pot_end = null!;
    public Transform pot_handle_end = null!;
    public Transform pot_center = null!;
    public Transform camera_pos = null!;
    public Transform camera_pos2 = null!;
    public float check_perfect_persent;
    public float check_good_persent;
    public float check_random_persent;
    public bool is_check;
    /// <summary>
    /// World distance measured by PotReset, so it is out of date after a scale change until that
    /// runs again.
    /// </summary>
    public float pot_radio;
    public float pot_handle_len;
    public GameFood? hit_food;
    public float ToCheckWait;
    public Action<GameFoodFlyResult>? enter_pot_action;

    private Vector3 _cameraDir1;
    private Vector3 _cameraDir2;
    private bool _haveCameraDirs;

    public float PerfectPersent { get => check_perfect_persent; set => check_perfect_persent = value; }

    public float GoodPersent { get => check_good_persent; set => check_good_persent = value; }

    public float RandomPersent { get => check_random_persent; set => check_random_persent = value; }

    public float PotRadio => pot_radio;

    public float PotHandleLen => pot_handle_len;

    public void SetScale(float scale)
    {
        transform.localScale = Vector3.One * scale;
        PotReset();
        // The anchors' directions are taken once, before their positions are overwritten below, so
        // repeated calls start from the same layout.
        if (!_haveCameraDirs)
        {
            _cameraDir1 = Direction(camera_pos.localPosition);
            _cameraDir2 = Direction(camera_pos2.localPosition);
            _haveCameraDirs = true;
        }
        // Dividing by the scale cancels the pot's own scaling of its children: at scale 2 the
        // first anchor gets a local distance of 3.279418, which the pot doubles back to 6.558836.
        // Zero counts as 1 to avoid a division by zero.
        float s = scale == 0 ? 1 : scale;
        camera_pos.localPosition = _cameraDir1 * camera_dis1 / s;
        camera_pos2.localPosition = _cameraDir2 * camera_dis2 / s;
    }

    public void PotReset()
    {
        hit_food = null;
        is_check = false;
        pot_radio = Vector3.Distance(pot_center.position, pot_star.position);
        pot_handle_len = Vector3.Distance(pot_end.position, pot_handle_end.position);
    }

    public void SetFoodEnterCallBack(Action<GameFoodFlyResult>? cb) => enter_pot_action = cb;

    /// <summary>The measuring points a throw from <paramref name="from"/> into this pot is judged by.</summary>
    public ThrowJudge.Target JudgeTarget(PotCollider from) => new(
        pot_center.position, pot_star.position, pot_handle_end.position, pot_radio,
        check_perfect_persent, check_good_persent, check_random_persent, from.pot_handle_end.position);

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnCollisionEnter(Collision collision) => Touch(collision.collider);

    /// <summary>A contact of this pot or of one of its relaying parts with something.</summary>
    public void Touch(Collider other)
    {
        var food = other.attachedRigidbody?.GetComponent<GameFood>() ?? other.GetComponentInParent<GameFood>();
        // The first food wins: until PotReset clears hit_food, further contacts, including bounces
        // of the same food, neither restart the wait nor repeat the callback.
        if (food is null || hit_food is not null)
        {
            return;
        }
        hit_food = food;
        ToCheckWait = GameData.PotToCheckWaitTime
            + (food.Result is GameFoodFlyResult.RANDOM or GameFoodFlyResult.HANDLE ? 0.5f : 0f);
        is_check = false;
        // Listeners hear the result at contact; Check may still turn RANDOM or HANDLE into GOOD or
        // ALMOST after the wait.
        enter_pot_action?.Invoke(food.Result);
    }

    protected override void Update()
    {
        if (hit_food is null || !hit_food || hit_food.IsCheck || is_check)
        {
            return;
        }
        // The frame that uses up the wait still returns, so Check runs on the following one.
        if (ToCheckWait > 0)
        {
            ToCheckWait -= Time.deltaTime;
            return;
        }
        Check(hit_food);
    }

    private void Check(GameFood food)
    {
        // Set before the switch, so a result without a case below is also dropped for good instead
        // of being checked again each frame.
        is_check = true;
        var center = pot_center.position;
        GameFoodFlyResult final;
        switch (food.Result)
        {
            case GameFoodFlyResult.PERFECT:
                Debug.Log("collider perfect!!!!");
                food.FoodModleCookRemuse();
                Hold(food, center);
                final = GameFoodFlyResult.PERFECT;
                break;
            case GameFoodFlyResult.GOOD:
                final = Good(food, center);
                break;
            case GameFoodFlyResult.RANDOM or GameFoodFlyResult.HANDLE:
                // An even chance, roughly: a draw below 500 rescues the throw as GOOD, the rest
                // spoil it.
                if (Rng.Range(0, 1000) < 500)
                {
                    final = Good(food, center);
                    break;
                }
                Spoil(food);
                final = GameFoodFlyResult.ALMOST;
                break;
            default:
                return;
        }
        food.Finish(final);
        food.SetCheck();
    }

    private GameFoodFlyResult Good(GameFood food, Vector3 center)
    {
        Debug.Log("collider good!!");
        food.FoodModleCookRemuse();
        food.transform.rotation = pot_center.rotation;
        Hold(food, center);
        return GameFoodFlyResult.GOOD;
    }

    private static void Hold(GameFood food, Vector3 center)
    {
        if (food.rigid is not null)
        {
            // Speed is cleared and physics switched off before the move, so the food stays where
            // it is put.
            food.rigid.velocity = Vector3.Zero;
            food.rigid.isKinematic = true;
        }
        food.transform.position = center;
        food.SyncBody();
    }

    /// <summary>Knocks the food sideways off the rim and up.</summary>
    private static void Spoil(GameFood food)
    {
        if (food.rigid is null)
        {
            return;
        }
        var f = food.transform.forward;
        float k = GameData.BaseScale * GameData.CurGameScale;
        // The sign picks the side. The sideways push is perpendicular to the food's heading:
        // facing +z with s = 1 and k = 1 the force is (-150, 200, 0).
        float s = Rng.Range(-1, 1) == 0 ? 1f : -1f;
        food.rigid.isKinematic = false;
        food.rigid.AddForce(new Vector3(-s * f.Z * 150 * k, 200 * k, s * f.X * 150 * k));
    }

    /// <summary>
    /// A vector too short to normalise yields -z instead of NaN components.
    /// </summary>
    private static Vector3 Direction(Vector3 v) => v.LengthSquared() < 1e-10f ? -Vector3.UnitZ : Vector3.Normalize(v);
}
