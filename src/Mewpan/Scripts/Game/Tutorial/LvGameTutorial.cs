/*
 * Runs one tutorial step at a time over a live level. SetTutorialNum picks the step, Update moves
 * it along each frame, and CloseTutorial records it in the player's tutorial_progress and returns
 * to the idle value -1. Step 1 is set up at once by TutorialOne, step 2 waits on the food's
 * cooking progress, and steps 3 and 4 share a countdown kept in round_time and is_set. Captions
 * are placed by TutorialUI from the hand's height and the screen boxes of the pans and cats.
 * SetRunTimeGame must supply the level before a step starts.
 */
using Kiln.Templates;

namespace Mewpan;

/// <summary>Guides a new player through the first level in four steps: jump, jump when cooked, choose a cat, time the bar.</summary>
public sealed class LvGameTutorial : Behaviour
{
    public RunTimeGame game = null!;
    public List<AssetHandle> handle = new();
    public Parabola? vfx_line;
    public int cur_tutorial_num = -1;
    /// <summary>
    /// Progress of the demonstration line from the first pan to the second. It runs on to 1.5
    /// although the line is full at 1.
    /// </summary>
    public float lerp;
    public float round_time;
    /// <summary>
    /// True once the countdown of step 3 or 4 has fired, so that its action happens once per step.
    /// </summary>
    public bool is_set;
    public TutorialUI tutorial_ui = null!;
    public bool hand_visible;

    /// <summary>The hand height the caption was last placed for.</summary>
    private float placed_for = float.NegativeInfinity;

    protected override void Awake() => tutorial_ui = PaneManager.GetUI<TutorialUI>("Page", "page_guide");

    protected override void OnDestroy()
    {
        // The handles are held for the life of this component, because the line is built from an
        // asset loaded through one of them.
        foreach (var h in handle)
        {
            h.Release();
        }
        handle.Clear();
    }

    public void SetRunTimeGame(RunTimeGame g) => game = g;

    public void SetTutorialNum(int num)
    {
        cur_tutorial_num = num;
        // Step 2 needs no setup here, since Update reads its state from the food.
        switch (num)
        {
            case 1:
                TutorialOne();
                break;
            case 3:
                round_time = 2;
                is_set = false;
                break;
            case 4:
                round_time = 1;
                is_set = false;
                break;
        }
    }

    public void TutorialOne()
    {
        // The line is loaded once. Later runs of step 1 find vfx_line set and only reset it.
        if (vfx_line is null && AssetSystem.DefaultPackage is { } package)
        {
            var h = package.LoadAssetAsync<ObjectDocument>(ResConfig.ResPath + LevelAssetKeys.VFX_Line);
            handle.Add(h);
            h.Completed += _ =>
            {
                // The load can finish after this component is destroyed, or yield no document;
                // neither case may build a line.
                if (!this || h.GetAssetObject<ObjectDocument>() is not { } doc)
                {
                    return;
                }
                var go = DocumentBuilder.Instantiate(doc);
                vfx_line = go.GetComponent<Parabola>() ?? go.AddComponent<Parabola>();
                vfx_line.maxHeight = GameData.CurGameScale * GameData.BaseScale * GameData.FlyMaxHeight;
                // The line did not exist when TutorialOne ran, so it gets its starting place here.
                ResetLine();
            };
        }
        else
        {
            // Also reached when there is no package to load from; ResetLine then returns because
            // vfx_line is still null.
            ResetLine();
        }
        hand_visible = true;
        ShowHandOnFirstPot();
        // The hand is placed first because HandY reads the height from it.
        Caption(0, HandY(), cats: false);
    }

    /// <summary>The first pan's place on the HUD page, seen through the scene's camera.</summary>
    private void ShowHandOnFirstPot()
    {
        var ui = game?.gameui;
        if (ui is null || game!.pot_colliders.Count == 0 || !ToRoot(game.pot_colliders[0].transform.position, out var at))
        {
            return;
        }
        ui.ShowHand(true, at);
    }

    /// <summary>Where a point of the scene shows on the UI root, through the scene's camera; false behind it or without one.</summary>
    private static bool ToRoot(Vector3 world, out Vector2 at)
    {
        at = default;
        var cam = Camera.main;
        if (cam is null || !GRoot.exists)
        {
            return false;
        }
        float w = GRoot.inst.width, h = GRoot.inst.height;
        var clip = Vector4.Transform(new Vector4(world, 1), cam.worldToCameraMatrix * cam.ProjectionFor(w / h));
        // At or behind the camera W is zero or negative, and dividing by it would give a mirrored
        // or unbounded position.
        if (clip.W <= 1e-5f)
        {
            return false;
        }
        // Dividing by W gives -1 to 1 on both axes, which is scaled to the root's size. Y is
        // flipped because the root counts downwards: on a root 1000 high, 0.5 becomes (1 - 0.5) /
        // 2 * 1000 = 250.
        at = new Vector2((clip.X / clip.W + 1) / 2 * w, (1 - clip.Y / clip.W) / 2 * h);
        return true;
    }

    /// <summary>The root rectangle around the points of the scene that show (none when none does).</summary>
    private static void AddScreenBox(List<Rect> into, ReadOnlySpan<Vector3> points)
    {
        // The bounds start inside out, so if no point shows, x0 stays above x1 and no rectangle is
        // added.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            if (!ToRoot(p, out var at))
            {
                continue;
            }
            x0 = Math.Min(x0, at.X);
            y0 = Math.Min(y0, at.Y);
            x1 = Math.Max(x1, at.X);
            y1 = Math.Max(y1, at.Y);
        }
        if (x0 <= x1)
        {
            into.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>A pan on screen: its rim all round and its handle.</summary>
    private static void AddPan(List<Rect> into, PotCollider pot)
    {
        var c = pot.transform.position;
        // A pan without a positive radius is treated as 0.5 units wide from centre to rim.
        float r = pot.pot_radio > 0 ? pot.pot_radio : 0.5f;
        Span<Vector3> points = stackalloc Vector3[6];
        points[0] = c + new Vector3(r, 0, 0);
        points[1] = c - new Vector3(r, 0, 0);
        points[2] = c + new Vector3(0, 0, r);
        points[3] = c - new Vector3(0, 0, r);
        points[4] = c + new Vector3(0, r * 0.5f, 0);
        // Without a handle end the centre is repeated, which leaves the box unchanged.
        points[5] = pot.pot_handle_end is { } handle ? handle.position : c;
        AddScreenBox(into, points);
    }

    /// <summary>What a caption should keep off: the pan the food is in and the one it goes to, and the cats when they matter.</summary>
    private List<Rect> InPlay(bool cats)
    {
        var rects = new List<Rect>();
        if (game is null)
        {
            return rects;
        }
        var pots = game.pot_colliders;
        // The inner Max keeps the clamp's upper bound from falling below zero when there are no
        // pans; the loop then runs zero times. With five pans, index 1 adds pans 1 and 2, and
        // index 4 adds only pan 4.
        int i = Math.Clamp(game.cur_pot_index, 0, Math.Max(0, pots.Count - 1));
        for (int k = i; k < Math.Min(pots.Count, i + 2); k++)
        {
            AddPan(rects, pots[k]);
        }
        if (cats)
        {
            foreach (var cat in game.cats)
            {
                var feet = cat.transform.position;
                // A sitting cat is about as tall as a pan is wide.
                float tall = pots.Count > 0 && pots[0].pot_radio > 0 ? pots[0].pot_radio * 2 : 1f;
                AddScreenBox(rects, [feet, feet + new Vector3(0, tall, 0)]);
            }
        }
        return rects;
    }

    /// <summary>
    /// Step 3 passes the same 0.8 of the root height to its caption, so the two values must change
    /// together.
    /// </summary>
    private void HandAtBottom() => game?.gameui?.ShowHand(true, GRoot.exists ? new Vector2(GRoot.inst.width * 0.5f, GRoot.inst.height * 0.8f) : default);

    private void HideHand() => game?.gameui?.ShowHand(false);

    private void ResetLine()
    {
        if (vfx_line is null || game.pot_colliders.Count == 0)
        {
            return;
        }
        var first = game.pot_colliders[0].transform.position;
        // Both ends on the first pan give a line of no length, from which Update stretches it.
        vfx_line.start.position = first;
        vfx_line.end.position = first;
        lerp = 0;
    }

    /// <summary>
    /// Ends the current step and stores its number as the player's progress. Only step 4 saves
    /// here; steps 1 to 3 change just the player data in memory. When no step is running it returns
    /// early and leaves the caption page alone.
    /// </summary>
    public void CloseTutorial()
    {
        var player = GameData.player_data;
        switch (cur_tutorial_num)
        {
            case 1:
                if (vfx_line is not null)
                {
                    // Parked far outside the level instead of destroyed, so a later TutorialOne
                    // can reuse it.
                    vfx_line.start.position = vfx_line.end.position = new Vector3(9999, 9999, 9999);
                }
                hand_visible = false;
                HideHand();
                player.tutorial_progress = 1;
                break;
            case 2:
                player.tutorial_progress = 2;
                break;
            case 3:
                hand_visible = false;
                HideHand();
                player.tutorial_progress = 3;
                break;
            case 4:
                hand_visible = false;
                HideHand();
                player.tutorial_progress = 4;
                DataManager.Init().SaveData(player);
                break;
            default:
                return;
        }
        cur_tutorial_num = -1;
        tutorial_ui.Hide();
    }

    protected override void Update()
    {
        // The pause page holds the lesson too: the demonstration line and the steps' timers wait.
        if (game?.state == GameState.GAME_PAUSE)
        {
            return;
        }
        var ui = game?.gameui;
        switch (cur_tutorial_num)
        {
            case 1:
                game?.food?.FoodModleCookPause();
                if (vfx_line is not null && game!.pot_colliders.Count > 1)
                {
                    // Advances per update, not per second: about 100 updates stretch the line to
                    // the second pan, and some 50 more hold it there before it starts over.
                    lerp += 0.01f;
                    var a = game.pot_colliders[0].transform.position;
                    var b = game.pot_colliders[1].transform.position;
                    vfx_line.end.position = a + (b - a) * Math.Clamp(lerp, 0, 1);
                    ShowHandOnFirstPot();
                    if (lerp > 1.5f)
                    {
                        lerp = 0;
                        vfx_line.end.position = a;
                    }
                }
                KeepCaptionClear();
                break;
            case 2:
                if (ui is null || game!.food is null)
                {
                    break;
                }
                // The page takes no touches until cooking reaches 0.75. From then on this branch
                // runs every frame, which is harmless for the caption because Caption returns
                // early when it is already showing.
                if (game.food.GetCookProgress() < 0.75f)
                {
                    ui.touchable = false;
                }
                else
                {
                    game.food.FoodModleCookPause();
                    ui.touchable = true;
                    // Negative infinity tells the caption page that no hand is pointing.
                    Caption(1, float.NegativeInfinity, cats: false);
                }
                break;
            case 3:
                // Leaving here once the countdown has fired also keeps touches from being switched
                // off again below.
                if (is_set || ui is null)
                {
                    break;
                }
                ui.touchable = false;
                round_time -= Time.deltaTime;
                if (round_time <= 0)
                {
                    is_set = true;
                    // Acts on the last pan in the list, the one that the cats are chosen from.
                    game!.pot_modle[^1].GetGameRound2Forward(Vector3.UnitZ, null);
                    ui.touchable = true;
                    hand_visible = true;
                    HandAtBottom();
                    Caption(2, GRoot.inst.height * 0.8f, cats: true);
                }
                break;
            case 4:
                if (is_set || ui is null)
                {
                    break;
                }
                ui.touchable = false;
                round_time -= Time.deltaTime;
                if (round_time <= 0)
                {
                    is_set = true;
                    ui.SetTutorialMark();
                    hand_visible = true;
                    HandAtBottom();
                }
                break;
        }
    }

    // The level may still be settling its camera when the first caption opens: follow the hand.
    private void KeepCaptionClear()
    {
        float y = HandY();
        // Small moves are ignored to keep the caption from jittering: placed for 500, a hand at
        // 530 changes nothing, while one at 545 places it again.
        if (!tutorial_ui.IsOpen || Math.Abs(y - placed_for) < 40f)
        {
            return;
        }
        placed_for = y;
        tutorial_ui.KeepClearOf(y, InPlay(cats: false));
    }

    /// <summary>
    /// A missing or hidden hand counts as negative infinity, a height that never pushes the caption
    /// up.
    /// </summary>
    private float HandY() => game?.gameui?.hand_com is { visible: true } hand ? hand.y : float.NegativeInfinity;

    private void Caption(int index, float hand_y, bool cats)
    {
        // Update may ask for the same caption each frame; only a change or a closed page goes
        // further.
        if (tutorial_ui.IsOpen && tutorial_ui.caption == index)
        {
            return;
        }
        // Recorded with every showing, so KeepCaptionClear measures later hand movement from this
        // height.
        placed_for = hand_y;
        tutorial_ui.Show(index, hand_y, InPlay(cats));
    }
}
