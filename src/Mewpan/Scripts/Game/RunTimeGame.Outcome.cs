/*
 * Turns the end of a food flight into the next step of the level, and runs what follows from the
 * result page. FlyFinish is the entry: a landed jump goes to NextPot, a landed feed to Fed, and a
 * failure ends in GameLose. Fed reaches GameWin through the callback EatFinish. Both outcomes
 * close the HUD and then pass through EndLevel, which records Ended. From there Revive retries at
 * the same pan, Replay puts the level back to its first pan, and NextLv and GameBackHome load
 * another scene.
 */
namespace Mewpan;

public sealed partial class RunTimeGame
{
    /// <summary>
    /// Dispatches on the result and, for SUCC, on the state as well. A SUCC in any state other than
    /// GAME_JUMP or GAME_THROW matches no case and changes nothing.
    /// </summary>
    public void FlyFinish(GameFoodFinishResult result)
    {
        switch (result)
        {
            // The flight decided nothing, so the player simply gets back the control that the
            // release took away.
            case GameFoodFinishResult.NONE:
                can_control = true;
                break;
            case GameFoodFinishResult.FAIL:
                Debug.LogError("失败");
                // Outside the feeding phase no cat has to react, so the level is lost at once.
                if (state != GameState.GAME_THROW)
                {
                    GameLose();
                    break;
                }
                for (int i = 0; i < cats.Count; i++)
                {
                    cats[i].SetEmotionVFX(vfx_unhappy[i]);
                    // GameLose is handed to the first cat only; giving it to each cat would raise
                    // the fail event and open the result page once per cat.
                    cats[i].LoseFood(i == 0 ? GameLose : null);
                }
                break;
            case GameFoodFinishResult.SUCC when state == GameState.GAME_THROW:
                Fed();
                break;
            case GameFoodFinishResult.SUCC when state == GameState.GAME_JUMP:
                NextPot();
                break;
        }
    }

    /// <summary>
    /// Depends on eat_cat_index naming the cat whose plate took the food. With index 1 of three
    /// cats, cat 1 eats while cats 0 and 2 show their unhappy effect and lose the food.
    /// </summary>
    private void Fed()
    {
        if (vfx_perfect_cast is not null)
        {
            vfx_perfect_cast.position = plates[eat_cat_index].transform.position + new Vector3(0, 0.5f, 0);
            vfx_perfect_cast.gameObject.SetActive(true);
        }
        LevelSound.PlaySfx(GameSounds.Perfect, loop: false);
        for (int i = 0; i < cats.Count; i++)
        {
            if (i == eat_cat_index)
            {
                cats[i].SetEmotionVFX(vfx_happy);
                // Only the eating cat carries a callback, so EatFinish, and through it GameWin, is
                // reached once.
                cats[i].EatFood(EatFinish);
            }
            else
            {
                cats[i].SetEmotionVFX(vfx_unhappy[i]);
                cats[i].LoseFood(null);
            }
        }
    }

    /// <summary>
    /// Advances to the pan the food has just landed in. With three pans, the first landing moves
    /// the index from 0 to 1 and sets up another jump; the second moves it to 2, which is Count -
    /// 1, and starts the round phase instead. Control was taken at the release and comes back only
    /// in the callbacks below.
    /// </summary>
    private void NextPot()
    {
        var f = food!;
        target_group?.RemoveAllMembers();
        // The index must move before CurrentPot and CurrentModel are read, since both look up
        // their lists through it.
        cur_pot_index += 1;
        if (cur_pot_index >= pot_colliders.Count - 1)
        {
            var last = CurrentPot;
            var model = CurrentModel;
            gameui?.HidCook();
            f.FoodModleCookPause();
            Face(last.transform, Vector3.UnitZ);
            model.SetFood(f);
            model.PlayRotationAnim(Vector3.UnitZ, () =>
            {
                Face(f.transform, last.transform.forward);
                model.PlayRound2();
            }, false);
            // The state stays GAME_JUMP until this camera move reports back; only then do
            // GAME_ROUND and control begin together, so a press cannot choose a cat during the
            // move.
            camera?.ToRoundGame(last, cats[1], () =>
            {
                state = GameState.GAME_ROUND;
                can_control = true;
                f.ResetCheck();
                tutorial?.SetTutorialNum(3);
            });
            target_group?.AddMember(last.transform, 0, 1.5f);
            target_group?.AddMember(cats[1].transform, 1, 1.5f);
            // The index has already advanced, so minus one is the pan the food left.
            pot_modle[cur_pot_index - 1].PlayDisable();
            return;
        }
        var current = CurrentPot;
        var next = pot_colliders[cur_pot_index + 1];
        // The current pan takes over the next pan's forward; the pan model, and in the callback
        // the food, are turned to the same direction.
        var dir = next.transform.forward;
        Face(current.transform, dir);
        CurrentModel.SetFood(f);
        CurrentModel.PlayRotationAnim(dir, () =>
        {
            Face(f.transform, dir);
            can_control = true;
            f.ResetCheck();
        }, false);
        camera?.ChangeTarget(current, next, null);
        target_group?.AddMember(current.transform, 0.45f, 1.5f);
        target_group?.AddMember(next.transform, 0.55f, 1.5f);
        pot_modle[cur_pot_index - 1].PlayDisable();
        tutorial?.SetTutorialNum(2);
    }

    /// <summary>
    /// The losing path, called directly for a missed jump and as a cat's callback for a missed
    /// feed. Fail listeners run before the HUD closes and before Ended is set.
    /// </summary>
    public void GameLose()
    {
        // Over-cooked while the player was still holding: the aim must not stay up behind the result page.
        if (is_start)
        {
            is_start = false;
            ParkAim();
        }
        GameFailEvent?.Invoke();
        CloseHud();
        EndLevel(false);
    }

    public void EatFinish()
    {
        food?.HideFoodModle();
        GameWin();
    }

    public void GameWin()
    {
        Debug.LogError("成功");
        GameWinEvent?.Invoke();
        CloseHud();
        var player = GameData.player_data;
        // The meal is recorded under the cat selected for that seat. This happens before EndLevel
        // takes its coin reading, so any coins changed here are not part of LastCoins.
        player.FeedCat(player.select_cat[eat_cat_index], player.food_serial_no);
        EndLevel(true);
    }

    /// <summary>
    /// Where a level ends: the result page opens and shows (and for a win settles) the result;
    /// the end is then announced for whoever watches the level.
    /// </summary>
    private void EndLevel(bool win)
    {
        // Set before the page opens, because Revive and OnApplicationPause both decide by it.
        Ended = win;
        // The payout is measured as a difference around the page: with 120 coins before and 150
        // after SetResult, LastCoins becomes 30.
        int before = GameData.player_data.catcoin;
        var page = PaneManager.GetUI<GameOverUI>("Page", "page_gameover");
        if (!page.IsOpen)
        {
            PaneManager.OpenUI(page);
        }
        page.SetResult(win);
        // Written after a loss as well, so a lost level replaces the figure of an earlier win.
        LastCoins = GameData.player_data.catcoin - before;
        Debug.Log(win ? $"level {GameData.Cur_Lv} won, coins {LastCoins}" : $"level {GameData.Cur_Lv} lost");
        LevelResultEvents.RaiseLevelEnded(win);
    }

    /// <summary>What the last won level paid.</summary>
    public int LastCoins { get; private set; }

    private void CloseHud()
    {
        if (gameui is not null && gameui.IsOpen)
        {
            // The press flag is cleared before closing, so a finger still down at the end of the
            // level does not leave the HUD marked as pressed.
            gameui.isPressing = false;
            PaneManager.CloseUI(gameui);
        }
    }

    /// <summary>
    /// Continues a lost level without resetting Throws or cur_pot_index. A missed jump never
    /// advanced the index, so the food goes back to the pan it was thrown from.
    /// </summary>
    public void Revive()
    {
        // Passes only for a recorded loss: null (still playing) and true (won) both return here,
        // which also makes a second call harmless to the running level.
        if (Ended is not false)
        {
            return;
        }
        Ended = null;
        OpenLoading();
        var f = food!;
        var player = GameData.player_data;
        if (state == GameState.GAME_JUMP)
        {
            var current = CurrentPot;
            var next = pot_colliders[cur_pot_index + 1];
            f.Reset();
            // Detaches the food from any pan it was parented to, keeping its world pose, before it
            // is told which pan to follow.
            f.transform.SetParent(null, true);
            f.SetFollowPot(current);
            f.SetScale();
            f.FoodModleCookStop();
            f.ResetCheck();
            Face(current.transform, next.transform.forward);
            current.PotReset();
            next.PotReset();
            CurrentModel.SetFood(f);
            // Cooking, control and the HUD start together when the turn ends, so the food does not
            // cook while the player cannot act.
            CurrentModel.PlayRotationAnim(current.transform.forward, () =>
            {
                Face(f.transform, current.transform.forward);
                can_control = true;
                f.FoodModleCookBegin();
                OpenGameUI();
            }, true);
            camera?.ChangeTarget(current, next, null);
        }
        else
        {
            // Every state but GAME_JUMP resumes at feeding. The aimed cat in eat_cat_index is
            // kept, cooking stays paused, and control returns at once because no turn is played.
            state = GameState.GAME_THROW;
            f.Reset();
            f.SetFollowPot(CurrentPot);
            f.SetScale();
            f.ResetCheck();
            f.FoodModleCookPause();
            can_control = true;
            OpenGameUI();
            gameui?.HidCook();
            gameui?.ToPartFeedRevive(ThrowResult);
        }
        int p = player.tutorial_progress;
        if (p < 4)
        {
            // Progress is put one step back before the same step is requested again: at 2 it
            // becomes 1, then step 2 is set. From 4 on, nothing is replayed.
            player.tutorial_progress = p - 1;
            tutorial?.SetTutorialNum(p);
        }
    }

    /// <summary>
    /// Restarts the level in the loaded scene, whatever the outcome was. GAME_JUMP and control are
    /// restored only when the first pan's turn finishes.
    /// </summary>
    public void Replay()
    {
        Ended = null;
        Throws = 0;
        OpenLoading();
        // Starts at 1 because each pan faces along the line from the pan before it, and the first
        // has none.
        for (int i = 1; i < pot_colliders.Count; i++)
        {
            var d = Direction(pot_colliders[i - 1].transform.position, pot_colliders[i].transform.position);
            Face(pot_modle[i].transform, d);
            Face(pot_colliders[i].transform, d);
            pot_colliders[i].PotReset();
            pot_modle[i].Reset();
        }
        cur_pot_index = 0;
        var f = food!;
        f.Reset();
        f.transform.SetParent(null, true);
        f.ResetCheck();
        f.SetFollowPot(pot_colliders[0]);
        f.SetScale();
        f.FoodModleCookStop();
        f.ShowFoodModle();
        foreach (var cat in cats)
        {
            cat.Reset();
            cat.SetEmotionVFX(null);
        }
        vfx_perfect_cast?.gameObject.SetActive(false);
        // The first pan borrows the second pan's forward, so this has to follow the loop that sets
        // it.
        Face(pot_colliders[0].transform, pot_colliders[1].transform.forward);
        pot_colliders[0].PotReset();
        pot_modle[0].Reset();
        pot_modle[0].PlayRotationAnim(pot_colliders[0].transform.forward, () =>
        {
            state = GameState.GAME_JUMP;
            can_control = true;
            f.FoodModleCookBegin();
            OpenGameUI();
        }, true);
        Face(f.transform, pot_colliders[0].transform.forward);
        if (camera is not null)
        {
            camera.transform.position = pot_colliders[0].camera_pos.position;
            camera.ChangeTarget(pot_colliders[0], pot_colliders[1], null);
        }
        target_group?.RemoveAllMembers();
        target_group?.AddMember(pot_modle[0].transform, 0.45f, 1.5f);
        target_group?.AddMember(pot_modle[1].transform, 0.55f, 1.5f);
        RestartTutorial();
    }

    public void NextLv()
    {
        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        PaneManager.OpenUI(loading);
        // The loading page is handed over before the load starts, so the manager has it from the
        // first moment of the load.
        GameManager.Init().loadingui = loading;
        GameManager.Init().LoadSceneAsync();
    }

    public void GameBackHome()
    {
        RestartTutorial();
        CloseHud();
        GameManager.Init().LoadMainSceneAsync();
    }

    /// <summary>
    /// Sends an unfinished tutorial, progress 3 or lower, back to its first step and saves the
    /// player; progress of 4 or more is left alone and nothing is saved.
    /// </summary>
    private void RestartTutorial()
    {
        var player = GameData.player_data;
        if (player.tutorial_progress <= 3)
        {
            player.tutorial_progress = -1;
            tutorial?.SetTutorialNum(1);
            DataManager.Init().SaveData(player);
        }
    }

    private void OpenLoading()
    {
        if (loadingui is not null && !loadingui.IsOpen)
        {
            PaneManager.OpenUI(loadingui);
        }
    }
}
