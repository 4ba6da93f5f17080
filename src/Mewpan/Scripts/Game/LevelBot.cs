namespace Mewpan;

/// <summary>
/// Plays levels by itself through the HUD's touch handlers, as a player's finger would: it reads
/// the level to choose how long to hold, picks a cat and taps the feeding bar. The casual style
/// misjudges and hesitates like a casual player. It prints one line per level ended.
/// </summary>
public sealed partial class LevelBot : Behaviour
{
    public bool casual;

    /// <summary>Frames to wait after a level ends before pressing on (next level or replay).</summary>
    public int end_wait_frames = 60;

    private RunTimeGame? _game;
    private bool _holding;
    private float _target_charge;
    private int _wait;
    private int _chosen_cat = -1;
    private float _tap_at = float.NaN;
    private bool _tapped;
    private bool _reported;
    private int _end_frames;

    /// <summary>How far off a casual release is, in seconds either way.</summary>
    public const float HoldSlack = 0.125f;

    /// <summary>How far off a casual tap is, in frames of the mark's travel either way.</summary>
    public const float TapSlackFrames = 7f;

    /// <summary>The lines printed so far (tests read them).</summary>
    public readonly List<string> lines = new();

    public static LevelBot Create(bool casual)
    {
        var go = new GameObject("LevelBot");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<LevelBot>();
        bot.casual = casual;
        // The bot's presses are the pointer: the window's own mouse must not undo them.
        Kiln.Input.InputState.Driven = true;
        return bot;
    }

    protected override void Update()
    {
        if (CloseAdvert())
        {
            return;
        }
        NoteTutorial();
        if (PressUnderWay())
        {
            return;
        }
        var game = GameManager.Init().game;
        if (game is null || !game)
        {
            Menus();
            return;
        }
        if (game != _game)
        {
            _game = game;
            ResetPlan();
            _reported = false;
        }
        if (game.Ended is { } won)
        {
            EndOfLevel(game, won);
            return;
        }
        _reported = false;
        var ui = game.gameui;
        if (!game.Begun || ui is null || !ui.IsOpen || game.state == GameState.GAME_PAUSE)
        {
            return;
        }
        switch (game.state)
        {
            case GameState.GAME_JUMP:
                Jump(game, ui);
                break;
            case GameState.GAME_ROUND:
                Round(game, ui);
                break;
            case GameState.GAME_THROW:
                Feed(game, ui);
                break;
        }
    }

    private void Jump(RunTimeGame game, GameUI ui)
    {
        if (_holding)
        {
            float step = GameData.PotChargeSpeed * Time.deltaTime;
            float c = game.charge_value;
            bool capped = c >= GameData.PotChargeMax;
            if (capped || MathF.Abs(c - _target_charge) <= MathF.Abs(c + step - _target_charge))
            {
                ui.OnTouchEnd();
                _holding = false;
                _wait = Delay();
            }
            return;
        }
        if (!game.can_control || !ui.touchable || game.food is null || game.food.isFlying)
        {
            return;
        }
        if (_wait-- > 0)
        {
            return;
        }
        var food = game.food.transform.position;
        var next = game.pot_colliders[game.cur_pot_index + 1].pot_center.position;
        var dir = ThrowJudge.FlyDirection(food, next);
        float ideal = dir.LengthSquared() > 1e-10f ? Vector3.Dot(next - food, dir) / dir.LengthSquared() : 0f;
        // A casual finger lets go up to an eighth of a second early or late.
        _target_charge = casual ? ideal + Rng.Range(-HoldSlack, HoldSlack) * GameData.PotChargeSpeed : ideal;
        ui.OnTouchBegin();
        _holding = true;
    }

    private void Round(RunTimeGame game, GameUI ui)
    {
        if (!game.can_control || !ui.touchable)
        {
            return;
        }
        if (_chosen_cat < 0)
        {
            _chosen_cat = casual ? Rng.Range(0, 3) : 1;
        }
        var model = game.pot_modle[game.cur_pot_index];
        float yaw = model.Yaw;
        int pointed = ThrowJudge.CatAt(yaw, GameData.Round_Angle);
        bool centred = !casual ? MathF.Abs(yaw - BandCentre(_chosen_cat)) < 3f : pointed == _chosen_cat;
        bool guided = game.tutorial is not null && game.tutorial.is_set && game.tutorial.cur_tutorial_num == 3;
        if (guided ? model.state == PotAnimState.NULL : centred)
        {
            Tap(ui);
        }
    }

    private void Feed(RunTimeGame game, GameUI ui)
    {
        if (_tapped)
        {
            ui.OnTouchEnd();
            _tapped = false;
            return;
        }
        if (!game.can_control || !ui.touchable || ui.state != 2)
        {
            return;
        }
        if (float.IsNaN(_tap_at))
        {
            float centre = ui.zone_x + ui.zone_width / 2;
            // Where the finger comes down, within the mark's travel.
            // A casual tap lands up to a few frames of the mark's travel off the zone's middle.
            _tap_at = Math.Clamp(casual ? centre + Rng.Range(-TapSlackFrames, TapSlackFrames) * ui.mark_speed : centre, GameUI.BarStart, GameUI.BarEnd);
        }
        float mark = ui.mark_x + ui.mark_width / 2;
        if (ui.set_tutorial_mark || MathF.Abs(mark - _tap_at) <= MathF.Max(ui.mark_speed, 1f) * 0.5f + 0.01f)
        {
            ui.OnTouchBegin();
            _tapped = true;
        }
    }

    private void Tap(GameUI ui)
    {
        ui.OnTouchBegin();
        ui.OnTouchEnd();
    }

    private void EndOfLevel(RunTimeGame game, bool won)
    {
        if (_holding)
        {
            _holding = false;
        }
        if (!_reported)
        {
            _reported = true;
            _end_frames = 0;
            string line = won
                ? $"autoplay level {GameData.Cur_Lv} won throws {game.Throws} coins {game.LastCoins}"
                : $"autoplay level {GameData.Cur_Lv} lost throws {game.Throws}";
            lines.Add(line);
            Debug.Log(line);
        }
        if (++_end_frames < end_wait_frames)
        {
            return;
        }
        ResetPlan();
        var page = PaneManager.GetUI<GameOverUI>("Page", "page_gameover");
        if (page.IsOpen && page.view.touchable)
        {
            PressResult(page, won);
        }
    }

    private int _advert_frames;

    /// <summary>Closes a full-window advert after looking at it for a second, as a player would.</summary>
    private bool CloseAdvert()
    {
        if (GameObject.Find("ad_overlay") is null)
        {
            _advert_frames = 0;
            return false;
        }
        if (++_advert_frames >= 60)
        {
            PlatformSdk.Ads.AdSdk.CloseShowingAdvert();
            _advert_frames = 0;
        }
        return true;
    }

    private void ResetPlan()
    {
        _holding = false;
        _chosen_cat = -1;
        _tap_at = float.NaN;
        _tapped = false;
        _wait = Delay();
    }

    private int Delay() => casual ? Rng.Range(12, 50) : 6;

    private static float BandCentre(int cat) => cat switch
    {
        0 => -GameData.Round_Angle * 0.75f,
        1 => 0f,
        _ => GameData.Round_Angle * 0.75f,
    };
}
