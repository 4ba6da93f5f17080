/*
 * Moves a thrown food along a parabola that Play works out and FixedUpdate steps, keeping the
 * rigidbody kinematic until the arc ends. The judgement given to Play decides what follows: NONE
 * goes straight back through Reset and Finish, while the others leave the body to physics, so that
 * Finish has to be called from elsewhere, for instance by the food model's fail callback. Finish
 * turns a judgement into the value the level's callback receives. Pause and resume freeze both the
 * arc and the physics phase after it.
 */
namespace Mewpan;

/// <summary>
/// The food carrier: flies the food along a fixed-time arc in physics steps, hands it to physics
/// after a bad throw, and reports the end of every throw to the level through one callback.
/// </summary>
public sealed class GameFood : Behaviour, IPhysicsListener
{
    public Rigidbody? rigid;
    public bool isFlying;
    public float gravity;
    public float initialVerticalVelocity;
    public Vector3 initialPosition;
    public Vector3 horizontalVelocity;
    public float elapsedTime;
    public bool is_check;
    public Vector3 FlyPoint;
    public Vector3 FlyDir;
    public GameFoodFlyResult result;
    public FoodState? food_modle;
    public Animator? anim;
    public Transform? tail_modle;
    public bool is_pause;
    public Action<GameFoodFinishResult>? callback;

    private bool _registered;

    public bool IsCheck => is_check;

    public GameFoodFlyResult Result => result;

    public float FlyMaxHeight => GameData.FlyMaxHeight * GameData.BaseScale * GameData.CurGameScale;

    protected override void Awake() => rigid ??= GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // The subscription is made once and lasts until OnDestroy, so enabling again does not
        // double it and a disabled food still hears pause and resume.
        if (_registered)
        {
            return;
        }
        _registered = true;
        RunTimeGame.GamePauseEvent += GamePause;
        RunTimeGame.GameResumeEvent += GameResume;
    }

    protected override void OnDestroy()
    {
        RunTimeGame.GamePauseEvent -= GamePause;
        RunTimeGame.GameResumeEvent -= GameResume;
        callback = null;
    }

    public void Play(Vector3 offset, GameFoodFlyResult r)
    {
        result = r;
        FlyPoint = offset;
        initialPosition = transform.position;
        // An offset no longer than 0.00001 gives a zero direction, because a zero vector cannot be
        // normalized; Face then leaves the rotation as it is.
        FlyDir = offset.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
        float h = FlyMaxHeight;
        float t = GameData.FlyTotalTime;
        // These two make the height v*t - g*t*t/2 peak at h halfway and return to zero at the end.
        // With h = 2 and t = 0.8, gravity is 25 and the starting speed 10, so at 0.4 the height is
        // 4 - 2 = 2.
        gravity = 8f * h / (t * t);
        initialVerticalVelocity = 4f * h / t;
        // The whole offset, its height included, is spread evenly over the flight, so a target
        // above or below the start is reached too.
        horizontalVelocity = offset / t;
        isFlying = true;
        elapsedTime = 0;
        if (rigid is not null)
        {
            // FixedUpdate places the transform itself during the arc, so physics must not move the
            // body as well.
            rigid.isKinematic = true;
        }
        food_modle?.PauseTimeCount();
        if (anim is not null && anim.HasState(0, "Fly"))
        {
            anim.Play("Fly", 0, 0f);
        }
    }

    /// <summary>
    /// Needs an earlier Play, which records the position and direction restored here. It leaves
    /// isFlying alone; FixedUpdate clears that flag before calling it, otherwise the next step
    /// would put the food back on the arc.
    /// </summary>
    public void Reset()
    {
        Debug.Log("Food Reset");
        if (rigid is not null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.isKinematic = true;
        }
        transform.position = initialPosition;
        Face(FlyDir);
        SyncBody();
        anim?.ResetTrigger("finish");
        anim?.ResetTrigger("finish2");
    }

    protected override void FixedUpdate()
    {
        if (is_pause)
        {
            // Held at the pose of the pause, so the drawing glides to it and then stands still.
            if (isFlying)
            {
                transform.position = _pausedAt;
            }
            return;
        }
        if (!isFlying)
        {
            return;
        }
        if (FlyDir.LengthSquared() >= 1e-10f)
        {
            Face(FlyDir);
        }
        // The flight clock advances only here, past the pause check, so a paused arc continues
        // from the point where it stopped.
        elapsedTime += Time.fixedDeltaTime;
        float total = GameData.FlyTotalTime;
        float t = elapsedTime;
        if (t < total)
        {
            transform.position = initialPosition + horizontalVelocity * t + Vector3.UnitY * (initialVerticalVelocity * t - 0.5f * gravity * t * t);
            return;
        }
        // A step seldom lands exactly on the total time, so the end point comes from the offset
        // itself and not from the formula with t past the end.
        transform.position = initialPosition + FlyPoint;
        isFlying = false;
        if (rigid is not null)
        {
            // The body is released before a velocity is written to it below. For NONE, Reset makes
            // it kinematic again within this same step.
            rigid.isKinematic = false;
        }
        if (result is GameFoodFlyResult.TOHARD or GameFoodFlyResult.TOSOFT)
        {
            if (rigid is not null)
            {
                rigid.velocity = new Vector3(t * horizontalVelocity.X, t * initialVerticalVelocity - t * gravity, t * horizontalVelocity.Z);
            }
            Debug.Log(result == GameFoodFlyResult.TOSOFT ? "too soft" : "too hard");
        }
        else if (result == GameFoodFlyResult.NONE)
        {
            Reset();
            Finish(GameFoodFlyResult.NONE);
        }
    }

    /// <summary>
    /// Works from r, not from the stored result, so a landing can be judged differently from its
    /// throw. Each call reports to the level again, so it belongs once at the end of a throw.
    /// </summary>
    public void Finish(GameFoodFlyResult r)
    {
        Debug.Log($"Food Finish , realresult {r}");
        anim?.ResetTrigger("finish");
        anim?.ResetTrigger("finish2");
        anim?.SetTrigger("finish");
        switch (r)
        {
            case GameFoodFlyResult.NONE:
                callback?.Invoke(GameFoodFinishResult.NONE);
                break;
            case GameFoodFlyResult.PERFECT or GameFoodFlyResult.GOOD or GameFoodFlyResult.NONE2:
                Face(FlyDir);
                if (rigid is not null)
                {
                    rigid.isKinematic = true;
                }
                callback?.Invoke(GameFoodFinishResult.SUCC);
                break;
            case GameFoodFlyResult.OVER_COOK:
                // Detached before the level is told, so nothing the callback does to the old
                // parent carries the food along.
                transform.SetParent(null);
                callback?.Invoke(GameFoodFinishResult.FAIL);
                break;
            // RANDOM, HANDLE, TOHARD, TOSOFT and ALMOST end here, as would any judgement added
            // later without a case of its own.
            default:
                callback?.Invoke(GameFoodFinishResult.FAIL);
                break;
        }
        // Runs after the callback, so a tail attached from inside the callback would be the one
        // detached and hidden here.
        if (tail_modle is not null && tail_modle)
        {
            tail_modle.SetParent(null);
            tail_modle.gameObject.SetActive(false);
        }
    }

    public void SetFollowPot(PotCollider pot)
    {
        transform.position = pot.pot_center.position;
        Face(pot.transform.forward);
        // Comes after the move because it copies the transform's new position to the body; the
        // rotation is not copied.
        SyncBody();
    }

    /// <summary>
    /// Puts the body where the carrier was just put. A kinematic body moved by its transform is
    /// otherwise drawn gliding from its last stepped pose for a step, and a jump from the park
    /// point or another pan would show (and aim) the food far off for a frame.
    /// </summary>
    public void SyncBody()
    {
        if (rigid is not null && rigid)
        {
            rigid.position = transform.position;
        }
    }

    public void SetScale() => transform.localScale = Vector3.One * GameData.BaseScale * GameData.CurGameScale;

    public void SetFoodModle(Transform modle, FoodDataCSV row)
    {
        food_modle = modle.GetComponent<FoodState>() ?? modle.gameObject.AddComponent<FoodState>();
        anim = modle.GetComponentInChildren<Animator>();
        modle.SetParent(transform, false);
        modle.localPosition = Vector3.Zero;
        modle.localScale = Vector3.One;
        // This is the world rotation, unlike the local position and scale above, so the model
        // starts unrotated whichever way the carrier faces and turns with it from then on.
        modle.rotation = Quaternion.Identity;
        food_modle.SetFoodCSVData(row);
        // Lets the food model end the throw by itself, through the same Finish and so the same
        // level callback.
        food_modle.SetFailCallBack(Finish);
    }

    public void SetCookVFx(Transform? cookdone, Transform? overcook) => food_modle?.SetFoodVfx(cookdone, overcook);

    public void SetVFXTail(Transform? tail)
    {
        tail_modle = tail;
        if (tail is null || !tail)
        {
            return;
        }
        tail.SetParent(transform, false);
        tail.localPosition = Vector3.Zero;
        tail.rotation = Quaternion.Identity;
        tail.gameObject.SetActive(true);
    }

    public void SetFlyFinishCallBack(Action<GameFoodFinishResult>? cb) => callback = cb;

    public void HideFoodModle() => food_modle?.gameObject.SetActive(false);

    public void ShowFoodModle() => food_modle?.gameObject.SetActive(true);

    public void FoodModleCookBegin() => food_modle?.BeginTimeCount();

    public void FoodModleCookRemuse() => food_modle?.RemuseTimeCount();

    public void FoodModleCookPause() => food_modle?.PauseTimeCount();

    public void FoodModleCookStop() => food_modle?.ResetAndStop();

    public float GetCookProgress() => food_modle?.progress ?? 0f;

    /// <summary>Any touch plays the model's landing: the clean one for a perfect throw, the clumsy one otherwise.</summary>
    public void OnCollisionEnter(Collision collision) => anim?.SetTrigger(result == GameFoodFlyResult.PERFECT ? "finish" : "finish2");

    public void SetCheck() => is_check = true;

    public void ResetCheck()
    {
        Debug.Log("ResetCheck");
        is_check = false;
        // A judgement left from the last throw would make the pot the food is put back into
        // (replay, revive) check it again and move it on or knock it off with no throw made.
        result = GameFoodFlyResult.NONE;
    }

    public void GamePause()
    {
        is_pause = true;
        if (anim is not null)
        {
            anim.speed = 0;
        }
        _pausedAt = rigid is not null ? rigid.position : transform.position;
        // A body in mid-arc is kinematic and skips this. So does a second pause in a row, which
        // keeps the velocity saved by the first.
        if (rigid is not null && !rigid.isKinematic)
        {
            _pausedVelocity = rigid.velocity;
            _pausedDynamic = true;
            rigid.isKinematic = true;
        }
    }

    public void GameResume()
    {
        is_pause = false;
        if (anim is not null)
        {
            anim.speed = 1;
        }
        if (_pausedDynamic && rigid is not null)
        {
            // Made dynamic before the velocity is restored, since a kinematic body is not driven
            // by its velocity.
            rigid.isKinematic = false;
            rigid.velocity = _pausedVelocity;
        }
        // Cleared so that resuming from a later pause in mid-arc does not release the body to
        // physics.
        _pausedDynamic = false;
    }

    private Vector3 _pausedVelocity;
    private Vector3 _pausedAt;
    private bool _pausedDynamic;

    private void Face(Vector3 dir)
    {
        var flat = dir;
        // The limit is on the squared length: 1e-10 is a length of 0.00001, the same limit Play
        // uses. Shorter directions keep the current rotation. The vertical part of dir is kept, so
        // a direction with height also tilts the food.
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }
        transform.rotation = Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }
}
