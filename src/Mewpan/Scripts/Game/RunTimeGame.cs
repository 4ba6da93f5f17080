/*
 * Holds the state shared by the whole level and ties it to the scene's life. Awake creates the
 * lists and subscribes to the page events that drive throwing, pausing and the result choices;
 * OnDestroy undoes both. Update reads the HUD input each frame, shows which cat the pan points at
 * and feeds the cooking bar. GamePause and GameResume swap the current state with a stored one,
 * and the throw and outcome code moves that state onward.
 */
namespace Mewpan;

/// <summary>The level runtime: one per activation of the play scene. It builds the level, runs its state machine and owns everything the level loads.</summary>
public sealed partial class RunTimeGame : Behaviour
{
    /// <summary>
    /// Static, so listeners outlive any single level and must remove themselves.
    /// </summary>
    public static event Action? GamePauseEvent;
    public static event Action? GameResumeEvent;
    public static event Action? GameExitEvent;
    public static event Action? GameWinEvent;
    public static event Action? GameFailEvent;

    /// <summary>
    /// Pans in throwing order, matched index by index with pot_modle.
    /// </summary>
    public List<PotCollider> pot_colliders = null!;
    public List<PotModleControler> pot_modle = null!;
    public List<CatAI> cats = null!;
    public List<CatPlatesCollider> plates = null!;
    public GameFood? food;
    public Parabola? vfx_line;
    public ChargeRedPointVFX? vfx_charge_redpoint;
    public ChargeVFX? vfx_charge;
    public PerfectVFX? vfx_perfect;
    public Transform? vfx_tail;
    public Transform? vfx_cookdone;
    public Transform? vfx_overcook;
    public Transform? vfx_perfect_cast;
    public EmotionVFX? vfx_happy;
    /// <summary>
    /// One effect per cat, indexed like cats, so there must be at least as many slots as cats.
    /// </summary>
    public EmotionVFX?[] vfx_unhappy = new EmotionVFX?[3];
    public GameCamera? camera;
    public TargetGroup? target_group;
    public GameUI? gameui;
    public LoadingUI? loadingui;
    /// <summary>
    /// Asset handles the level holds; OnDestroy releases them.
    /// </summary>
    public List<AssetHandle> handle = null!;
    public LvGameTutorial? tutorial;
    public int cur_pot_index;
    public Vector3 flydir;
    public float charge_value;
    /// <summary>
    /// Index into both cats and plates. Set by the press in GAME_ROUND and again by HitPlate.
    /// </summary>
    public int eat_cat_index;
    /// <summary>
    /// Input gate, separate from state: it is off during flights and turns even though the state
    /// already allows a press.
    /// </summary>
    public bool can_control;
    public GameState state = GameState.IDLE;
    /// <summary>
    /// The state to return to; meaningful only while state is GAME_PAUSE.
    /// </summary>
    public GameState pause_state = GameState.IDLE;
    /// <summary>
    /// True from an accepted jump press until its release or a loss.
    /// </summary>
    public bool is_start;

    /// <summary>The level's rows and records, read once when it is built.</summary>
    private LvDataCSV _lvRow;

    public List<PotCollider> PotColliders => pot_colliders;

    public List<PotModleControler> PotModleColliders => pot_modle;

    public GameFood? Food => food;

    public GameUI? GameUI => gameui;

    /// <summary>The level's table row.</summary>
    public LvDataCSV LvRow => _lvRow;

    /// <summary>True once the level is built and has begun.</summary>
    public bool Begun { get; private set; }

    /// <summary>Whether the level has ended and how: null while it is being played.</summary>
    public bool? Ended { get; private set; }

    /// <summary>How many releases and feeding taps the player has made in this level.</summary>
    public int Throws { get; private set; }

    /// <summary>
    /// Each subscription here needs its twin in OnDestroy. The page events are static and would
    /// otherwise keep calling a destroyed level, and a second level would then react twice.
    /// </summary>
    protected override void Awake()
    {
        pot_colliders = new List<PotCollider>();
        pot_modle = new List<PotModleControler>();
        cats = new List<CatAI>();
        plates = new List<CatPlatesCollider>();
        handle = new List<AssetHandle>();
        state = GameState.IDLE;
        GameUI.onLongPressStarted += LongPressStart;
        GameUI.onLongPressing += LongPressing;
        GameUI.onLongPressEnded += LongPressEnd;
        GameUI.GamePauseEvent += GamePause;
        GameUI.ShowLineTips += ShowLineTips;
        GameOverUI.NextLvListener += NextLv;
        GameOverUI.ReplayListener += Replay;
        GameOverUI.ReviveListener += Revive;
        GameOverUI.BackHomeListener += GameBackHome;
        PauseUI.GameBackHomeEvent += GameBackHome;
        PauseUI.GameGoOnEvent += GameResume;
    }

    protected override void OnDestroy()
    {
        // Loading is stopped before the handle list is walked and cleared.
        StopLoads();
        foreach (var h in handle)
        {
            h?.Release();
        }
        handle.Clear();
        GameUI.onLongPressStarted -= LongPressStart;
        GameUI.onLongPressing -= LongPressing;
        GameUI.onLongPressEnded -= LongPressEnd;
        GameUI.GamePauseEvent -= GamePause;
        GameUI.ShowLineTips -= ShowLineTips;
        GameOverUI.NextLvListener -= NextLv;
        GameOverUI.ReplayListener -= Replay;
        GameOverUI.ReviveListener -= Revive;
        GameOverUI.BackHomeListener -= GameBackHome;
        PauseUI.GameBackHomeEvent -= GameBackHome;
        PauseUI.GameGoOnEvent -= GameResume;
        if (AssetSystem.DefaultPackage is { } package)
        {
            // Runs after the handles are released, since assets still held do not count as unused.
            // The operation is started and not awaited.
            _ = package.UnloadUnusedAssetsAsync();
        }
    }

    protected override void Update()
    {
        if (gameui is not null)
        {
            // Input is read before the HUD updates, so a press takes effect in the same frame.
            HudInput.Read(this, gameui);
            gameui.Update();
        }
        if (state == GameState.GAME_ROUND && pot_modle.Count > 0)
        {
            // The same call, with the same yaw and angle, picks the cat in LongPressStart, so the
            // cat shown waiting is the one a press would choose.
            int waiting = ThrowJudge.CatAt(pot_modle[cur_pot_index].Yaw, GameData.Round_Angle);
            for (int i = 0; i < cats.Count; i++)
            {
                if (i == waiting)
                {
                    cats[i].ToWaitFood();
                }
                else
                {
                    cats[i].state = GameCatState.IDLE;
                }
            }
        }
        if (gameui is not null && food is not null && food)
        {
            gameui.UpdateCookProgress(food.GetCookProgress());
        }
    }

    /// <summary>
    /// Opens the pause page when the app goes to the background during play. It skips a level not
    /// yet begun, already paused or ended, and returning to the app does not resume by itself.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && state is not (GameState.GAME_PAUSE or GameState.IDLE) && Ended is null)
        {
            gameui?.Btn_PauseGame();
        }
    }

    public void GamePause()
    {
        // A second pause would store GAME_PAUSE as the state to return to, and resuming would then
        // leave the level paused.
        if (state == GameState.GAME_PAUSE)
        {
            return;
        }
        pause_state = state;
        state = GameState.GAME_PAUSE;
        GamePauseEvent?.Invoke();
    }

    public void GameResume()
    {
        if (state != GameState.GAME_PAUSE)
        {
            return;
        }
        // Restored before the event, so listeners already see the running state.
        state = pause_state;
        GameResumeEvent?.Invoke();
    }

    /// <summary>How many listeners the runtime's own five events hold (leak checks).</summary>
    public static int ListenerCount => Count(GamePauseEvent) + Count(GameResumeEvent) + Count(GameExitEvent) + Count(GameWinEvent) + Count(GameFailEvent);

    internal static void ResetForTests() => GamePauseEvent = GameResumeEvent = GameExitEvent = GameWinEvent = GameFailEvent = null;

    /// <summary>
    /// An event without listeners is null and counts as 0.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
