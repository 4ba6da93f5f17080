/*
 * Runs a countdown that cooks one food and reports when it burns. BeginTimeCount fills change_time
 * and Update drains it: state 0 cooks and drives "_Process" on the material, state 2 is the
 * overcooked wait, and in state 3 the failure has been reported and the countdown stands still.
 * Time runs only while to_time_count is on and is_pause is off, so stopping the count and pausing
 * the game do not undo each other.
 */
namespace Mewpan;

/// <summary>The cooking of the food model: progress by running time, the cooked and burnt effects, the over-cook failure.</summary>
public sealed class FoodState : Behaviour
{
    public FoodDataCSV fooddata;
    public bool to_time_count;
    public bool is_pause;
    public float change_time;
    public int state;
    public Action<GameFoodFlyResult>? fail_callback;
    public Material? mat;
    public Transform? vfx_cookdone;
    public Transform? vfx_overcook;
    public float progress;

    private bool _registered;

    protected override void OnEnable()
    {
        // The flag outlives disabling, so enabling again adds no second pair of handlers;
        // OnDestroy removes one pair.
        if (_registered)
        {
            return;
        }
        _registered = true;
        RunTimeGame.GamePauseEvent += GamePause;
        RunTimeGame.GameResumeEvent += GameResume;
        // Its own copy, so "_Process" cooks this food only.
        mat ??= GetComponentInChildren<Renderer>()?.material;
    }

    protected override void OnDestroy()
    {
        RunTimeGame.GamePauseEvent -= GamePause;
        RunTimeGame.GameResumeEvent -= GameResume;
        fail_callback = null;
    }

    public void SetFoodCSVData(FoodDataCSV data) => fooddata = data;

    public void SetFoodVfx(Transform? cookdone, Transform? overcook)
    {
        vfx_cookdone = cookdone;
        vfx_overcook = overcook;
    }

    public void SetFailCallBack(Action<GameFoodFlyResult>? cb) => fail_callback = cb;

    public float GetCookProgress() => progress;

    /// <summary>
    /// FoodCookTime is read here and again each frame as the total, so it must hold its final value
    /// before this call.
    /// </summary>
    public void BeginTimeCount()
    {
        to_time_count = true;
        change_time = GameData.FoodCookTime;
        state = 0;
        LevelSound.PlaySfx("Vol/cooking.mp3", loop: true);
    }

    /// <summary>
    /// Continues from the kept change_time and state, whereas BeginTimeCount starts the food over.
    /// </summary>
    public void RemuseTimeCount()
    {
        to_time_count = true;
        LevelSound.PlaySfx("Vol/cooking.mp3", loop: true);
    }

    public void PauseTimeCount()
    {
        to_time_count = false;
        LevelSound.StopSfx();
    }

    public void ResetAndStop()
    {
        to_time_count = false;
        SetProcess(0);
        state = 0;
        vfx_cookdone?.gameObject.SetActive(false);
        vfx_overcook?.gameObject.SetActive(false);
        LevelSound.StopSfx();
    }

    public void GamePause() => is_pause = true;

    public void GameResume() => is_pause = false;

    protected override void Update()
    {
        if (vfx_cookdone is not null && vfx_cookdone && vfx_cookdone.gameObject.activeSelf)
        {
            vfx_cookdone.position = transform.position;
        }
        if (!to_time_count || is_pause || state == 3)
        {
            return;
        }
        change_time -= Time.deltaTime;
        if (state == 0)
        {
            float total = GameData.FoodCookTime;
            // With a cook time of 2 and 0.5 left, progress is 1 - 0.25 = 0.75. A total of zero
            // gives 1, so the food burns on the first counted frame.
            progress = 1f - Math.Clamp(total > 0 ? change_time / total : 0f, 0f, 1f);
            SetProcess(progress);
            if (progress >= 0.5f && progress < 1f)
            {
                Show(vfx_cookdone, true);
            }
            else if (progress >= 1f)
            {
                SetProcess(1);
                vfx_cookdone?.gameObject.SetActive(false);
                Show(vfx_overcook, true);
                // From here change_time holds the one second left before the failure, not cooking
                // time.
                change_time = 1;
                state = 2;
                LevelSound.PlaySfx("Vol/overcook.mp3", loop: false);
            }
        }
        else if (state == 2 && change_time <= 0)
        {
            Debug.Log("FoodState fail callback");
            // Set before the call, so a callback that resets or restarts the food does not have
            // its state overwritten.
            state = 3;
            fail_callback?.Invoke(GameFoodFlyResult.OVER_COOK);
        }
    }

    private void Show(Transform? vfx, bool active)
    {
        if (vfx is null || !vfx)
        {
            return;
        }
        vfx.position = transform.position;
        // The cooked effect asks for this each frame from half progress on, so SetActive is called
        // only on a change.
        if (vfx.gameObject.activeSelf != active)
        {
            vfx.gameObject.SetActive(active);
        }
    }

    private void SetProcess(float value) => mat?.SetFloat("_Process", value);
}
