/*
 * Runs a cat as a small state machine: Update counts change_time down, and state decides what
 * happens when it reaches zero. SetData loads the timings from the cat's row and starts it in
 * IDLE. ToWaitFood moves it to WAITFOOD, which falls back to IDLE after a second. EatFood passes
 * through EAT and EAT_FINISH before its callback runs, while LoseFood runs its callback from LOSE.
 * A pause stops the animator and makes Update return early, so the timers stand still too.
 */
namespace Mewpan;

/// <summary>A cat behind its plate: idles, gets excited when the pan points at it, eats or sulks after the throw.</summary>
public sealed class CatAI : Behaviour
{
    public float eat_time;
    public float[] idle_change_time = { 2, 3 };
    public float eat_anim_speed = 1;
    public float jump_anim_speed = 1;
    public string sound_path = "";
    public Transform? head_pos;
    public float change_time;
    public GameCatState state;
    public float idle_to_value;
    public float idle_type;
    public Action? eat_finish_cb;
    public float pause_speed;
    public float anim_speed = 1;
    public bool is_pause;
    public EmotionVFX? emotion_vfx;
    public string? clothe_serial;
    public int clothe_big;
    public CatGroup? group;
    public CatClothes? clothe;

    /// <summary>The last animation asked for ("Jump", "StandUp", "Eating", ...), for the animator and tests.</summary>
    public string last_anim = "";
    public bool jump_continue;
    public bool eating;
    public Animator? animator;

    private bool _registered;

    protected override void OnEnable()
    {
        // OnEnable runs again whenever the cat is re-enabled; without this guard each pass would
        // subscribe once more and a single pause would be handled several times. The subscriptions
        // last until OnDestroy, so a disabled cat still hears pause and resume.
        if (_registered)
        {
            return;
        }
        _registered = true;
        head_pos ??= transform.Find("HeadPos") ?? transform;
        animator ??= GetComponentInChildren<Animator>();
        RunTimeGame.GamePauseEvent += GamePause;
        RunTimeGame.GameResumeEvent += GameResume;
    }

    protected override void OnDestroy()
    {
        RunTimeGame.GamePauseEvent -= GamePause;
        RunTimeGame.GameResumeEvent -= GameResume;
        eat_finish_cb = null;
    }

    public void SetData(CatDataCSV row)
    {
        eat_time = row.eat_use_time;
        // Both ends of the range are needed; a null or shorter array keeps the range already set.
        // The two values are copied into a new array, so changing this cat's range cannot alter
        // the table row's.
        if (row.idle_change_time is { Length: >= 2 })
        {
            idle_change_time = new[] { row.idle_change_time[0], row.idle_change_time[1] };
        }
        eat_anim_speed = row.eat_anim_speed;
        jump_anim_speed = row.jump_anim_speed;
        sound_path = row.sound_path ?? "";
        state = GameCatState.IDLE;
        change_time = Rng.Range(idle_change_time[0], idle_change_time[1]);
        idle_to_value = 0;
    }

    public void SetCatGroup(float percent)
    {
        group = GetComponentInChildren<CatGroup>();
        group?.SetGroupPercent(percent);
    }

    /// <summary>Dresses the model in the body shape <see cref="SetCatGroup"/> gave it, so call that first.</summary>
    public void SetClothe(string? serial, int big)
    {
        clothe_serial = serial;
        clothe_big = big;
        clothe = GetComponentInChildren<CatClothes>(true);
        // Without a CatGroup there are no body weights to pass on, so the clothing is left as it
        // was.
        if (clothe is not null && group is not null)
        {
            clothe.WearClothe(serial, big, group.Thin, group.VeryThin);
        }
    }

    public void SetEmotionVFX(EmotionVFX? vfx) => emotion_vfx = vfx;

    public void ToWaitFood()
    {
        // Repeated calls while already waiting change nothing, so they neither restart the
        // animation nor extend the one-second wait.
        if (state == GameCatState.WAITFOOD)
        {
            return;
        }
        state = GameCatState.WAITFOOD;
        UpdateWaitAnim();
    }

    public void UpdateWaitAnim()
    {
        // Set before the draw because PlayJumpOnce replaces it with the jump speed, while
        // PlayStandUp leaves it at 1. An odd draw jumps and an even one stands up.
        Speed = 1;
        jump_continue = false;
        animator?.SetBool("JumpContinue", false);
        if (Rng.Range(1, 1000) % 2 == 1)
        {
            PlayJumpOnce();
        }
        else
        {
            PlayStandUp();
        }
        change_time = 1;
    }

    public void PlayJumpOnce()
    {
        Speed = jump_anim_speed;
        Play("Jump");
    }

    public void PlayJumpLoop()
    {
        Speed = jump_anim_speed;
        Play("Jump");
        jump_continue = true;
        animator?.SetBool("JumpContinue", true);
    }

    public void PlayStandUp() => Play("StandUp");

    public void LookLeft() => Play("ToLookLeft");

    public void LookRight() => Play("ToLookRight");

    public void EatFood(Action? cb)
    {
        // The callback comes after both eating stages: with an eat_time of 2, it runs about 2 +
        // 3.5 = 5.5 unpaused seconds from here.
        state = GameCatState.EAT;
        change_time = eat_time;
        Speed = eat_anim_speed;
        Play("Eating");
        eating = true;
        animator?.SetBool("Eating", true);
        eat_finish_cb = cb;
    }

    public void LoseFood(Action? cb)
    {
        change_time = 3;
        state = GameCatState.LOSE;
        Play("Failed");
        emotion_vfx?.SetFollowNode(head_pos);
        eat_finish_cb = cb;
    }

    public void PlayCatSound() => LevelSound.PlaySfx(sound_path, loop: false);

    public void Reset() => state = GameCatState.IDLE;

    public void GamePause()
    {
        // The speed must be saved before it is zeroed, because the Speed setter overwrites
        // anim_speed.
        pause_speed = anim_speed;
        Speed = 0;
        is_pause = true;
    }

    public void GameResume()
    {
        Speed = pause_speed;
        is_pause = false;
    }

    protected override void Update()
    {
        if (is_pause)
        {
            return;
        }
        float dt = Time.deltaTime;
        switch (state)
        {
            case GameCatState.IDLE:
                change_time -= dt;
                // Closes a share of the gap each frame, so the blend eases towards its target
                // instead of jumping. With a gap of 0.5 and dt of 0.02, the step is 0.5 * 0.02 * 2
                // = 0.02.
                idle_type += (idle_to_value - idle_type) * dt * 2;
                animator?.SetFloat("IdleType", idle_type);
                if (change_time <= 0)
                {
                    idle_to_value = Rng.Range(0f, 1f);
                    change_time = Rng.Range(idle_change_time[0], idle_change_time[1]);
                }
                break;
            case GameCatState.WAITFOOD:
                change_time -= dt;
                if (change_time <= 0)
                {
                    state = GameCatState.IDLE;
                }
                break;
            case GameCatState.EAT:
                change_time -= dt;
                if (change_time <= 0)
                {
                    eating = false;
                    animator?.SetBool("Eating", false);
                    Speed = 1;
                    emotion_vfx?.SetFollowNode(head_pos);
                    state = GameCatState.EAT_FINISH;
                    PlayCatSound();
                    change_time = 3.5f;
                }
                break;
            case GameCatState.LOSE:
                change_time -= dt;
                if (change_time <= 0)
                {
                    // The state stays LOSE with the timer at or below zero, so this is reached
                    // again on later frames until another call changes the state; RaiseOnce has
                    // emptied the callback by then.
                    RaiseOnce();
                }
                break;
            case GameCatState.EAT_FINISH:
                change_time -= dt;
                if (change_time <= 0)
                {
                    emotion_vfx?.SetFollowNode(null);
                    // IDLE is set before the callback runs, so a state the callback chooses is not
                    // overwritten. The timer is already spent, so an idle cat picks a new blend
                    // target on its next update.
                    state = GameCatState.IDLE;
                    RaiseOnce();
                }
                break;
        }
    }

    private void Play(string state)
    {
        // The name is recorded even when there is no animator or its layer 0 lacks the state, in
        // which case nothing is played.
        last_anim = state;
        if (animator is not null && animator.HasState(0, state))
        {
            animator.Play(state);
        }
    }

    private float Speed
    {
        set
        {
            // Kept even without an animator, since GamePause reads the speed from here.
            anim_speed = value;
            if (animator is not null)
            {
                animator.speed = value;
            }
        }
    }

    private void RaiseOnce()
    {
        // Cleared before the call, so a callback that starts another EatFood or LoseFood keeps the
        // new callback it registers.
        var cb = eat_finish_cb;
        eat_finish_cb = null;
        cb?.Invoke();
    }
}
