/*
 * Builds a level and starts it. Build repairs the record's choices, makes the HUD page and calls
 * StartLoad, which runs four coroutines for pots, food, effects and cats side by side. Each fills
 * shared fields and reports to Step; the fourth report calls FinishLoad, which sets up camera,
 * food and first pan and reaches BeginGame through the pan's turn callback. The routines may
 * finish in any order, so where one needs another's result, as food and cooking effects do, both
 * sides check for it. StopLoads has to run when a level is left during loading.
 */
using System.Collections;
using Kiln.Templates;

namespace Mewpan;

public sealed partial class RunTimeGame
{
    /// <summary>
    /// Routines done so far, 0 to 4; StartLoad zeroes it and Step alone raises it.
    /// </summary>
    private int _finished_routines;

    public void Build(int Lv, LoadingUI? ui)
    {
        loadingui = ui;
        // Input stays locked until BeginGame, since the pots and food that control acts on do not
        // exist yet.
        can_control = false;
        var tables = CSVManager.Init();
        _lvRow = tables.GetData<LvDataCSV>(GameData.LvCSV).GetData("Lv" + Lv);
        var player = GameData.player_data;
        GameData.SetLvData(Lv, _lvRow, player.tutorial_progress);
        // LoadCat reads entries 0 to 2, so a short list or an empty serial anywhere replaces the
        // whole selection with the defaults. Entries past the third are not used here.
        if (player.select_cat is null || player.select_cat.Count < 3 || player.select_cat.Any(string.IsNullOrEmpty))
        {
            player.select_cat = new List<string> { "2001", "2002", "2003" };
        }
        // A record edited by hand may name a pan, plate or food no table has: the level would build
        // without pans or with a shapeless food, so the default of each is used (and kept) instead.
        player.pot_serial_no = KnownOr(tables.GetData<PotDataCSV>(GameData.PotCSV), player.pot_serial_no, PlayerData.DefaultPot);
        player.plate_serial_no = KnownOr(tables.GetData<CatPlateDataCSV>(GameData.PlateCSV), player.plate_serial_no, PlayerData.DefaultPlate);
        player.food_serial_no = KnownOr(tables.GetData<FoodDataCSV>(GameData.FoodCSV), player.food_serial_no, PlayerData.DefaultFood);
        var fashion = new string?[3];
        for (int i = 0; i < 3; i++)
        {
            // A selected cat the record has no entry for gets null, meaning no clothing serial to
            // pass on.
            fashion[i] = player.FindCat(player.select_cat[i])?.wear_cloth_serial_no;
        }
        // The HUD page is made now, while the loading page shows: its first making decodes the UI
        // atlas, a hitch of a few hundred milliseconds that would otherwise fall as the level begins.
        PaneManager.GetUI<GameUI>("Page", "page_game");
        // Comes after the repairs, because StartLoad reads the serial numbers back from the
        // record.
        StartLoad(Lv, fashion);
    }

    private static string KnownOr<T>(CSVData<T> table, string serial_no, string fallback) where T : ICSV
    {
        if (table.HasData(serial_no))
        {
            return serial_no;
        }
        Debug.LogWarning($"The record names \"{serial_no}\", which no table has; the level uses \"{fallback}\"");
        return fallback;
    }

    public void StartLoad(int Lv, string?[] fashion)
    {
        // Zeroed before any routine starts, so that no early Step is lost from the count.
        _finished_routines = 0;
        var player = GameData.player_data;
        var runner = CoroutineManager.Instance;
        _loads.Add(runner.StartCoroutine(LoadPot(Lv, GameData.CurGameScale * GameData.BaseScale, player.pot_serial_no, Step)));
        _loads.Add(runner.StartCoroutine(LoadFood(player.food_serial_no, Step)));
        _loads.Add(runner.StartCoroutine(LoadVFX(Step)));
        _loads.Add(runner.StartCoroutine(LoadCat(player.select_cat, fashion, player.plate_serial_no, Step)));
    }

    // The load routines run on the shared runner, which outlives the play scene: a level left while
    // it is still loading must stop them, or they build into a scene that is gone.
    private readonly List<Coroutine> _loads = new();

    private void StopLoads()
    {
        // Existing may be null, and then there is nothing to stop. The list also holds routines
        // that have already finished, since it is emptied only here.
        if (CoroutineManager.Existing is { } runner)
        {
            foreach (var c in _loads)
            {
                runner.StopCoroutine(c);
            }
        }
        _loads.Clear();
    }

    private void Step()
    {
        _finished_routines++;
        // Each routine counts as a quarter: after the third the bar stands at 0.75, and the fourth
        // fills it to 1 just before FinishLoad.
        loadingui?.SetProgress(_finished_routines * 0.25f);
        if (_finished_routines == 4)
        {
            FinishLoad();
        }
    }

    public IEnumerator LoadPot(int Lv, float scale, string serial_no, Action bc)
    {
        var row = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV).GetData("Lv" + Lv);
        var pot = CSVManager.Init().GetData<PotDataCSV>(GameData.PotCSV).GetData(serial_no);
        var colliderHandle = Load<ObjectDocument>(LevelAssetKeys.Pot_Collider);
        yield return colliderHandle;
        var modelHandle = Load<ObjectDocument>(LevelAssetKeys.Pot_Modle);
        yield return modelHandle;
        var matHandle = Load<Material>(pot.mat_path);
        yield return matHandle;
        Debug.Log("Lv" + Lv + "  锅数量" + row.pot_count);
        var mat = matHandle.GetAssetObject<Material>();
        // The smaller of pot_count and the number of positions decides, so a row with too few
        // positions yields fewer pots instead of an index error. FinishLoad needs at least two.
        for (int i = 0; i < row.pot_count && i < row.pos.Count; i++)
        {
            var p = row.pos[i];
            var colliderObject = Spawn(colliderHandle, "PotCollider");
            var collider = colliderObject.GetComponent<PotCollider>() ?? throw new InvalidOperationException("The pot collider template has no PotCollider");
            // A position in the table is a point on the ground: its Y becomes world z, and the
            // height is fixed.
            var world = new Vector3(p.X, 1.45f, p.Y);
            colliderObject.transform.position = world;
            collider.check_perfect_persent = pot.perfect_value;
            collider.check_good_persent = pot.good_value;
            collider.check_random_persent = pot.random_value;
            collider.SetScale(pot.scale * scale);
            // Inserting at the front reverses the table's order: positions A, B, C give indices C
            // = 0, B = 1, A = 2. Pans are inserted the same way, so one index names a collider and
            // its pan in both lists.
            pot_colliders.Insert(0, collider);
            var model = Spawn(modelHandle, "Pot");
            model.transform.localScale = Vector3.One * pot.scale * scale;
            model.transform.position = world;
            var controler = model.GetComponent<PotModleControler>() ?? model.AddComponent<PotModleControler>();
            pot_modle.Insert(0, controler);
            controler.SetMat(mat);
            collider.enter_pot_action = HitPot;
        }
        // Each pot from the second on faces along the line from the pot before it. Pot 0 has no
        // predecessor and is turned in FinishLoad. PotReset then measures again in the final pose.
        for (int i = 1; i < pot_colliders.Count; i++)
        {
            var d = Direction(pot_colliders[i - 1].transform.position, pot_colliders[i].transform.position);
            Face(pot_modle[i].transform, d);
            Face(pot_colliders[i].transform, d);
            pot_colliders[i].PotReset();
        }
        cur_pot_index = 0;
        bc();
    }

    public IEnumerator LoadFood(string serial_no, Action bc)
    {
        var row = CSVManager.Init().GetData<FoodDataCSV>(GameData.FoodCSV).GetData(serial_no);
        // Multiplies the shared value in place, so it needs a fresh base for each load: 10 at a
        // scale of 1.5 becomes 15, and a second run on top of that 22.5.
        GameData.FoodCookTime *= row.cook_scale;
        var carrierHandle = Load<ObjectDocument>(LevelAssetKeys.Food_Father);
        yield return carrierHandle;
        Debug.Log(row.path);
        var modelHandle = Load<ObjectDocument>(row.path);
        yield return modelHandle;
        var carrier = Spawn(carrierHandle, "Food");
        food = carrier.GetComponent<GameFood>() ?? carrier.AddComponent<GameFood>();
        carrier.transform.position = Park;
        var model = Spawn(modelHandle, "FoodModel");
        food.SetFoodModle(model.transform, row);
        // True when LoadVFX has already made both effects; otherwise LoadVFX hands them over at
        // its end. If the food arrives between the two, both calls happen with the same pair.
        if (vfx_cookdone is not null && vfx_overcook is not null)
        {
            food.SetCookVFx(vfx_cookdone, vfx_overcook);
        }
        bc();
    }

    public IEnumerator LoadVFX(Action bc)
    {
        float scale = GameData.BaseScale * GameData.CurGameScale;
        var h = Load<ObjectDocument>(LevelAssetKeys.VFX_Line);
        yield return h;
        var line = Spawn(h, "Parabola");
        vfx_line = line.GetComponent<Parabola>() ?? line.AddComponent<Parabola>();
        // Height and reach grow with the level: at scale 2 the reach is 9 instead of 4.5.
        vfx_line.maxHeight = scale * GameData.FlyMaxHeight;
        vfx_line.maxLength = scale * LineReach;
        line.transform.position = FarPark;
        // A player who has finished all levels gets no hint line.
        line.SetActive(!GameData.player_data.finish_all_lv);
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_Charge);
        yield return h;
        var charge = Spawn(h, "VFX_ChargeRing");
        vfx_charge = charge.GetComponent<ChargeVFX>() ?? charge.AddComponent<ChargeVFX>();
        charge.transform.position = FarPark;
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_RedPoint);
        yield return h;
        var red = Spawn(h, "VFX_InPan");
        vfx_charge_redpoint = red.GetComponent<ChargeRedPointVFX>() ?? red.AddComponent<ChargeRedPointVFX>();
        red.transform.position = FarPark;
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_Perfect);
        yield return h;
        var perfect = Spawn(h, "VFX_Perfect");
        vfx_perfect = perfect.GetComponent<PerfectVFX>() ?? perfect.AddComponent<PerfectVFX>();
        perfect.transform.position = FarPark;
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_Tail);
        yield return h;
        vfx_tail = Spawn(h, "VFX_Tail").transform;
        vfx_tail.gameObject.SetActive(false);
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_CookDone);
        yield return h;
        vfx_cookdone = Hidden(h, "VFX_Cooking", scale);
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_OverCook);
        yield return h;
        vfx_overcook = Hidden(h, "VFX_OverCook", scale);
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_PerfectCast);
        yield return h;
        // No scale is passed, so this effect keeps its template's size, unlike the two cooking
        // effects.
        vfx_perfect_cast = Hidden(h, "VFX_PerfectCast");
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_Happy);
        yield return h;
        vfx_happy = Emotion(Spawn(h, "VFX_Happy"));
        h = Load<ObjectDocument>(LevelAssetKeys.VFX_UnHappy);
        yield return h;
        for (int i = 0; i < 3; i++)
        {
            vfx_unhappy[i] = Emotion(Spawn(h, "VFX_UnHappy"));
        }
        // Food is still null if its routine is slower; LoadFood then makes this call itself.
        food?.SetCookVFx(vfx_cookdone, vfx_overcook);
        bc();
    }

    public IEnumerator LoadCat(List<string> cat_serial_no, string?[] cat_clothe, string plates_serial_no, Action bc)
    {
        var tables = CSVManager.Init();
        var plateRow = tables.GetData<CatPlateDataCSV>(GameData.PlateCSV).GetData(plates_serial_no);
        var plateHandle = Load<ObjectDocument>(LevelAssetKeys.CatPlates);
        yield return plateHandle;
        var plateMat = Load<Material>(plateRow.mat_path);
        yield return plateMat;
        var player = GameData.player_data;
        for (int i = 0; i < 3; i++)
        {
            var row = tables.GetData<CatDataCSV>(GameData.CatCSV).GetData(cat_serial_no[i]);
            var data = player.FindCat(cat_serial_no[i]);
            // Growth in percent: a group_value of 50 against a total of 200 gives 25. The cast
            // avoids integer division, which would give 0. A zero total or a cat missing from the
            // record counts as 0, and nothing caps the value at 100.
            float g = row.total_use_nutrition > 0 && data is not null ? data.group_value / (float)row.total_use_nutrition * 100f : 0f;
            var stage = GrowthStage(g);
            // The stage decides which of the two models is loaded, so cats are loaded one after
            // another inside the loop.
            var catHandle = Load<ObjectDocument>(stage.use_big_or_min != 0 ? row.big_cat_path : row.min_cat_path);
            yield return catHandle;
            var point = GameObject.Find(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CatPoint{0}", i))?.transform;
            var cat = Spawn(catHandle, "Cat" + i);
            // Without a CatPoint object the cat has no parent and lands at the world origin.
            Attach(cat.transform, point);
            var ai = cat.GetComponent<CatAI>() ?? cat.AddComponent<CatAI>();
            ai.SetData(row);
            ai.SetCatGroup(g);
            ai.SetClothe(cat_clothe[i], stage.use_big_or_min);
            // Cats and plates are appended in loop order, so index i means the same seat in both
            // lists and in the player's selection.
            cats.Add(ai);
            var plateObject = Spawn(plateHandle, "CatPlates");
            // The plate goes on the point's "Plates" child, or on the point itself when there is
            // none.
            Attach(plateObject.transform, point?.Find("Plates") ?? point);
            var plate = plateObject.GetComponent<CatPlatesCollider>() ?? plateObject.AddComponent<CatPlatesCollider>();
            plate.SetMat(plateMat.GetAssetObject<Material>());
            plate.SetPlateIndex(i, HitPlate);
            plates.Add(plate);
        }
        bc();
    }

    /// <summary>The growth stage of a cat at <paramref name="g"/> percent: the last row in file order it has reached, or "6001".</summary>
    public static CatProcessCSV GrowthStage(float g)
    {
        var table = CSVManager.Init().GetData<CatProcessCSV>(GameData.CatProcessCSV);
        var stage = table.GetData("6001");
        // The loop runs to the end without stopping at the first match, so row order matters:
        // thresholds 0, 60, 30 with g = 70 select the 30 row. Thresholds should therefore rise
        // down the table.
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            if (row.process_percent <= g)
            {
                stage = row;
            }
        }
        return stage;
    }

    public void FinishLoad()
    {
        Debug.Log("FinishLoad");
        var scenery = FindFirstObjectByType<SceneControler>();
        // Uses the first pan's distance from z = 5: a pan at z = -3 gives 8.
        scenery?.SetDistance(MathF.Abs(pot_modle[0].transform.position.Z - 5));
        var vcam = GameObject.Find("Virtual Camera") ?? new GameObject("Virtual Camera");
        camera = vcam.AddComponent<GameCamera>();
        vcam.transform.position = pot_colliders[0].camera_pos.position;
        // Index 1 is read without a check here and below, so a level with a single pot throws.
        camera.ChangeTarget(pot_colliders[0], pot_colliders[1], null);
        target_group = GameObject.Find("Target Group")?.GetComponent<TargetGroup>();
        target_group?.AddMember(pot_colliders[0].transform, 0.45f, 1.5f);
        target_group?.AddMember(pot_colliders[1].transform, 0.55f, 1.5f);
        food!.SetFollowPot(pot_colliders[0]);
        food.SetScale();
        food.SetFlyFinishCallBack(FlyFinish);
        // Pot 1 faces away from pot 0, so copying its forward points pot 0 at its first target.
        // The pan and the food then copy pot 0.
        Face(pot_colliders[0].transform, pot_colliders[1].transform.forward);
        // With fast set, BeginGame runs inside this call, so the level has already begun when the
        // food is turned and the tutorial is made.
        pot_modle[0].PlayRotationAnim(pot_colliders[0].transform.forward, BeginGame, true);
        Face(food.transform, pot_colliders[0].transform.forward);
        int progress = GameData.player_data.tutorial_progress;
        // A new record holds -1 and so gets the tutorial; any progress up to 3 starts it again
        // from number 1.
        if (progress <= 3)
        {
            var go = new GameObject("Tutorial");
            tutorial = go.AddComponent<LvGameTutorial>();
            tutorial.SetRunTimeGame(this);
            tutorial.SetTutorialNum(1);
        }
    }

    public void BeginGame()
    {
        LevelSound.PlayBgm("Vol/bgm.mp3");
        state = GameState.GAME_JUMP;
        // Ends the lock set in Build.
        can_control = true;
        food?.FoodModleCookBegin();
        OpenGameUI();
        Begun = true;
        Debug.Log("============BeginGame=============");
        Debug.Log($"Camera {camera?.transform.position}");
        Debug.Log($"Food {food?.transform.position}");
        if (vfx_line is not null)
        {
            Debug.Log($"VFX Line {vfx_line.transform.position} , end {vfx_line.end.position}");
        }
        for (int i = 0; i < pot_colliders.Count; i++)
        {
            Debug.Log($"Pot {i} , {pot_colliders[i].transform.position}");
        }
    }

    public void OpenGameUI()
    {
        // A loading page pinned on top from the command line stays where it was put.
        if (loadingui is not null && loadingui.IsOpen && !ReferenceEquals(loadingui, PageOpener.Pinned))
        {
            PaneManager.CloseUI(loadingui);
        }
        gameui ??= PaneManager.GetUI<GameUI>("Page", "page_game");
        // The page is put into its jump part before it is shown.
        gameui.ToPartJump();
        if (!gameui.IsOpen)
        {
            PaneManager.OpenUI(gameui);
        }
        else
        {
            // A page that is already open is not opened again, so its view is started directly.
            gameui.OpenView();
        }
    }

    /// <summary>
    /// Places far outside the level where objects wait until they are needed.
    /// </summary>
    private static readonly Vector3 Park = new(9999, 9999, 9999);
    private static readonly Vector3 FarPark = new(99999, 99999, 99999);

    // The hint line's longest reach at level scale 1: a little past the farthest pot spacing, so an
    // overcharged aim still reads as "too far" without leaving the screen.
    private const float LineReach = 4.5f;

    private AssetHandle Load<T>(string key)
    {
        var package = AssetSystem.DefaultPackage ?? throw new InvalidOperationException("A level loads only once the asset packages are ready");
        var h = package.LoadAssetAsync<T>(ResConfig.ResPath + key);
        // Handles are collected in one list for the level. The returned handle is usually still
        // loading, so callers yield on it before taking its asset.
        handle.Add(h);
        return h;
    }

    /// <summary>
    /// Builds an object from a loaded template. A template that failed to load is logged and stood
    /// in for by an empty object, so the level stays playable without its looks.
    /// </summary>
    private static GameObject Spawn(AssetHandle h, string name)
    {
        if (h.GetAssetObject<ObjectDocument>() is { } doc)
        {
            return DocumentBuilder.Instantiate(doc);
        }
        Debug.Log($"level object '{name}' stands in for {h.Address}: {h.LastError}");
        return new GameObject(name);
    }

    /// <summary>An effect built parked far away and switched off until the level plays it.</summary>
    private static Transform Hidden(AssetHandle h, string name, float? scale = null)
    {
        var t = Spawn(h, name).transform;
        t.position = FarPark;
        // Null leaves the template's own scale in place.
        if (scale is float s)
        {
            t.localScale = Vector3.One * s;
        }
        t.gameObject.SetActive(false);
        return t;
    }

    private static EmotionVFX Emotion(GameObject go)
    {
        go.transform.position = FarPark;
        var e = go.GetComponent<EmotionVFX>() ?? go.AddComponent<EmotionVFX>();
        return e;
    }

    private static void Attach(Transform child, Transform? parent)
    {
        // The local pose is overwritten after parenting, so the child sits exactly on its anchor
        // whatever pose the template had.
        child.SetParent(parent, false);
        child.localPosition = Vector3.Zero;
        child.localScale = Vector3.One;
        child.localRotation = Quaternion.Identity;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Two pots at the same spot give zero, which Face skips, so the object keeps its rotation
        // instead of receiving NaN.
        return d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private static void Face(Transform t, Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-10f)
        {
            t.rotation = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
    }
}
