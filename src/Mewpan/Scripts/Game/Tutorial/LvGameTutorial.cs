using Kiln.Templates;

namespace Mewpan;

/// <summary>Guides a new player through the first level in four steps: jump, jump when cooked, choose a cat, time the bar.</summary>
public sealed class LvGameTutorial : Behaviour
{
    public RunTimeGame game = null!;
    public List<AssetHandle> handle = new();
    public Parabola? vfx_line;
    public int cur_tutorial_num = -1;
    public float lerp;
    public float round_time;
    public bool is_set;
    public TutorialUI tutorial_ui = null!;
    public bool hand_visible;

    protected override void Awake() => tutorial_ui = PaneManager.GetUI<TutorialUI>("Page", "page_guide");

    protected override void OnDestroy()
    {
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
        if (vfx_line is null && AssetSystem.DefaultPackage is { } package)
        {
            var h = package.LoadAssetAsync<ObjectDocument>(ResConfig.ResPath + LevelAssetKeys.VFX_Line);
            handle.Add(h);
            h.Completed += _ =>
            {
                if (!this || h.GetAssetObject<ObjectDocument>() is not { } doc)
                {
                    return;
                }
                var go = DocumentBuilder.Instantiate(doc);
                vfx_line = go.GetComponent<Parabola>() ?? go.AddComponent<Parabola>();
                vfx_line.maxHeight = GameData.CurGameScale * GameData.BaseScale * GameData.FlyMaxHeight;
                ResetLine();
            };
        }
        else
        {
            ResetLine();
        }
        hand_visible = true;
        ShowHandOnFirstPot();
        Caption(0);
    }

    /// <summary>The first pan's place on the HUD page, seen through the scene's camera.</summary>
    private void ShowHandOnFirstPot()
    {
        var ui = game?.gameui;
        var cam = Camera.main;
        if (ui is null || cam is null || game!.pot_colliders.Count == 0 || !GRoot.exists)
        {
            return;
        }
        float w = GRoot.inst.width, h = GRoot.inst.height;
        var clip = Vector4.Transform(new Vector4(game.pot_colliders[0].transform.position, 1), cam.worldToCameraMatrix * cam.ProjectionFor(w / h));
        if (clip.W <= 1e-5f)
        {
            return;
        }
        ui.ShowHand(true, new Vector2((clip.X / clip.W + 1) / 2 * w, (1 - clip.Y / clip.W) / 2 * h));
    }

    private void HandAtBottom() => game?.gameui?.ShowHand(true, GRoot.exists ? new Vector2(GRoot.inst.width * 0.5f, GRoot.inst.height * 0.8f) : default);

    private void HideHand() => game?.gameui?.ShowHand(false);

    private void ResetLine()
    {
        if (vfx_line is null || game.pot_colliders.Count == 0)
        {
            return;
        }
        var first = game.pot_colliders[0].transform.position;
        vfx_line.start.position = first;
        vfx_line.end.position = first;
        lerp = 0;
    }

    public void CloseTutorial()
    {
        var player = GameData.player_data;
        switch (cur_tutorial_num)
        {
            case 1:
                if (vfx_line is not null)
                {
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
        var ui = game?.gameui;
        switch (cur_tutorial_num)
        {
            case 1:
                game?.food?.FoodModleCookPause();
                if (vfx_line is not null && game!.pot_colliders.Count > 1)
                {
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
                break;
            case 2:
                if (ui is null || game!.food is null)
                {
                    break;
                }
                if (game.food.GetCookProgress() < 0.75f)
                {
                    ui.touchable = false;
                }
                else
                {
                    game.food.FoodModleCookPause();
                    ui.touchable = true;
                    Caption(1);
                }
                break;
            case 3:
                if (is_set || ui is null)
                {
                    break;
                }
                ui.touchable = false;
                round_time -= Time.deltaTime;
                if (round_time <= 0)
                {
                    is_set = true;
                    game!.pot_modle[^1].GetGameRound2Forward(Vector3.UnitZ, null);
                    ui.touchable = true;
                    hand_visible = true;
                    HandAtBottom();
                    Caption(2, GRoot.inst.height * 0.8f);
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

    private void Caption(int index, float hand_y = float.NegativeInfinity)
    {
        if (tutorial_ui.IsOpen && tutorial_ui.caption == index)
        {
            return;
        }
        tutorial_ui.Show(index, hand_y);
    }
}
