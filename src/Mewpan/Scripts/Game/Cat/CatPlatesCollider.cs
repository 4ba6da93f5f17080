namespace Mewpan;

/// <summary>A cat's plate: a food that touches it and is still there a second later is fed to that cat.</summary>
public sealed class CatPlatesCollider : Behaviour, IPhysicsListener
{
    public Transform food_center = null!;
    public Material? mat;
    public GameFood? food;
    public float time;
    public bool finish;
    public int index;
    public Action<int>? cb;

    /// <summary>This plate claimed the food of the current throw.</summary>
    public bool mine;

    protected override void Awake()
    {
        if (food_center is null || !food_center)
        {
            food_center = transform.Find("FoodCenter") ?? transform;
        }
    }

    protected override void OnDestroy() => cb = null;

    public void SetPlateIndex(int i, Action<int>? callback)
    {
        index = i;
        cb = callback;
    }

    public void SetMat(Material? material)
    {
        if (material is null)
        {
            return;
        }
        mat = material;
        if (GetComponentInChildren<Renderer>() is { } render)
        {
            render.sharedMaterial = material;
        }
    }

    public void OnCollisionEnter(Collision collision) => Touch(collision.collider);

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnCollisionExit(Collision collision)
    {
        if (food is not null && Food(collision.collider) == food)
        {
            Debug.Log("Exit Plate Hit Food");
        }
    }

    /// <summary>A contact with something: a food is remembered and claimed for this plate.</summary>
    public void Touch(Collider other)
    {
        var f = Food(other);
        // A food the floor has already failed stays failed: one throw, one outcome.
        if (f is null || f.IsCheck && !mine)
        {
            return;
        }
        mine = true;
        food = f;
        f.SetCheck();
        time = 0;
        finish = false;
        LevelSound.PlaySfx(GameSounds.Plate, loop: false);
    }

    protected override void Update()
    {
        if (food is null)
        {
            return;
        }
        if (!food.IsCheck)
        {
            // Cleared for a new throw: this plate's claim is over.
            mine = false;
        }
        if (finish)
        {
            return;
        }
        time += Time.deltaTime;
        if (time > 1f && food && !finish)
        {
            finish = true;
            cb?.Invoke(index);
            food.Finish(GameFoodFlyResult.PERFECT);
            food.transform.position = food_center.position;
            food.SyncBody();
        }
    }

    private static GameFood? Food(Collider other)
        => other.attachedRigidbody?.GetComponent<GameFood>() ?? other.GetComponentInParent<GameFood>();
}
