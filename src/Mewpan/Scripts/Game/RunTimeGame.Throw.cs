/*
 * Handles the player's throws: the charged jump from pan to pan, the choice of a cat, and the
 * feeding throw. In GAME_JUMP a press fixes the direction, holding raises charge_value, and the
 * release has ThrowJudge decide the result before the food flies. In GAME_ROUND a press locks the
 * cat the pan points at, turns the pan and opens the feeding bar, which answers through
 * ThrowResult. HitPot and HitPlate handle contact with a pan or plate. can_control blocks input
 * between these steps.
 */
namespace Mewpan;

public sealed partial class RunTimeGame
{
    /// <summary>
    /// Valid only while cur_pot_index is in range; pot_colliders and pot_modle are parallel lists,
    /// so one index names the same pan in both.
    /// </summary>
    private PotCollider CurrentPot => pot_colliders[cur_pot_index];

    private PotModleControler CurrentModel => pot_modle[cur_pot_index];

    public void LongPressStart()
    {
        if (!can_control || food is null)
        {
            return;
        }
        if (state == GameState.GAME_JUMP)
        {
            if (cur_pot_index + 1 >= pot_colliders.Count)
            {
                return;
            }
            // Marks a charge in progress. Holding and releasing both require it, so a press
            // refused above, or one made in GAME_ROUND, cannot lead to a jump.
            is_start = true;
            var f = food.transform.position;
            if (vfx_line is not null)
            {
                vfx_line.transform.position = f;
                vfx_line.start.position = f;
                vfx_line.end.position = f;
            }
            // Fixed once per press; the hint line and the final judgement both use this direction,
            // so they agree.
            flydir = ThrowJudge.FlyDirection(f, pot_colliders[cur_pot_index + 1].pot_center.position);
            charge_value = 0;
            CurrentModel.SetFood(food);
            CurrentModel.LongPressStart();
            var at = CurrentModel.transform.position;
            vfx_charge_redpoint?.SetStart(at, flydir);
            vfx_charge?.SetStart(at - new Vector3(0, 0.05f, 0), flydir);
            tutorial?.CloseTutorial();
        }
        else if (state == GameState.GAME_ROUND)
        {
            tutorial?.CloseTutorial();
            // Taken away until the turn below has finished, so a second press cannot change the
            // chosen cat.
            can_control = false;
            eat_cat_index = ThrowJudge.CatAt(CurrentModel.Yaw, GameData.Round_Angle);
            // The cats not chosen look towards the chosen one: for the middle cat, cat 0 looks
            // right and cat 2 looks left.
            switch (eat_cat_index)
            {
                case 0:
                    cats[1].LookLeft();
                    cats[2].LookLeft();
                    break;
                case 1:
                    cats[0].LookRight();
                    cats[2].LookLeft();
                    break;
                default:
                    cats[0].LookRight();
                    cats[1].LookRight();
                    break;
            }
            cats[eat_cat_index].PlayJumpLoop();
            var plate = plates[eat_cat_index].transform.position;
            var pot = CurrentModel.transform.position;
            var d = new Vector3(plate.X - pot.X, 0, plate.Z - pot.Z);
            // Height is dropped so the pan turns level: an offset of (3, 0, 4) has length 5 and
            // gives (0.6, 0, 0.8). A near-zero offset becomes zero, since normalizing it would
            // divide by almost nothing.
            d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            CurrentModel.GetGameRound2Forward(d, () =>
            {
                state = GameState.GAME_THROW;
                can_control = true;
                gameui?.ToPartFeed(GameData.FeedWidth, GameData.MarkSpeed, CurrentModel.transform.position, ThrowResult);
                tutorial?.SetTutorialNum(4);
            });
        }
    }

    public void LongPressing()
    {
        if (!can_control || !is_start || state != GameState.GAME_JUMP || food is null)
        {
            return;
        }
        // Grows with time rather than frames and stops at the maximum: with a cap of 3, a speed of
        // 2 and frames of 0.5 seconds it goes 1, 2, 3, 3.
        charge_value = MathF.Min(GameData.PotChargeMax, charge_value + GameData.PotChargeSpeed * Time.deltaTime);
        if (vfx_line is not null)
        {
            vfx_line.end.position = food.transform.position + flydir * charge_value;
        }
        CurrentModel.LongPressUpdate();
        vfx_charge?.SetChargeValue(charge_value);
        vfx_charge_redpoint?.SetChargeValue(charge_value);
    }

    public void LongPressEnd()
    {
        if (!can_control || !is_start || state != GameState.GAME_JUMP)
        {
            return;
        }
        is_start = false;
        // Parks the effects before judging, because GetResult then writes the landing point to the
        // line's end, which parking would overwrite. flydir and charge_value are untouched.
        ParkAim();
        CurrentModel.LongPressEnd();
        // Stays off until FlyFinish reports NONE or NextPot has set up the next pan.
        can_control = false;
        GetResult();
        LevelSound.PlaySfx(GameSounds.Toss, loop: false);
    }

    /// <summary>
    /// The outcome is computed here from direction and charge, and the flight is played with it.
    /// Needs a next pan and a food, both checked when the press began.
    /// </summary>
    public void GetResult()
    {
        var f = food!.transform.position;
        var next = pot_colliders[cur_pot_index + 1];
        var (result, offset, landing) = ThrowJudge.Jump(f, flydir, charge_value, GameData.PotChargeSpeed, Time.deltaTime, next.JudgeTarget(CurrentPot));
        if (vfx_line is not null && result != GameFoodFlyResult.NONE)
        {
            vfx_line.end.position = landing;
        }
        Throws++;
        Debug.Log("result" + result);
        Debug.Log("FlyDir" + offset);
        food.Play(offset, result);
        food.SetVFXTail(vfx_tail);
    }

    /// <summary>
    /// Receives the feeding bar's result, on the first try and after a revive. The food is detached
    /// first, so its world position is the start of the throw to the chosen plate.
    /// </summary>
    public void ThrowResult(GameFoodFlyResult result)
    {
        tutorial?.CloseTutorial();
        var f = food!;
        f.transform.SetParent(null, true);
        var plate = plates[eat_cat_index];
        var offset = ThrowJudge.Feed(result, f.transform.position, plate.transform.position, plate.food_center.position.Y);
        Throws++;
        // PERFECT is judged as such by Feed, but the food is played with NONE2 in its place.
        f.Play(offset, result == GameFoodFlyResult.PERFECT ? GameFoodFlyResult.NONE2 : result);
        f.Reset();
        can_control = false;
        LevelSound.PlaySfx(GameSounds.Toss, loop: false);
    }

    /// <summary>
    /// Only a PERFECT hit with a further pan snaps the food into place; other hits at most make a
    /// sound. The index is not advanced here, as NextPot does that, so the target is still index +
    /// 1.
    /// </summary>
    public void HitPot(GameFoodFlyResult result)
    {
        if (result != GameFoodFlyResult.PERFECT || cur_pot_index + 1 >= pot_modle.Count)
        {
            // A thrown food lands on iron whatever its judgement: the pan answers before its check
            // decides. NONE is the food settling into the pan it sits in, which keeps its sizzle.
            if (result != GameFoodFlyResult.NONE)
            {
                LevelSound.PlaySfx(GameSounds.Catch, loop: false);
            }
            return;
        }
        var n = pot_modle[cur_pot_index + 1];
        var f = food!;
        f.transform.SetParent(n.transform, true);
        f.transform.position = n.center.position;
        f.transform.rotation = n.transform.rotation;
        if (f.rigid is not null)
        {
            // Physics must stop moving the body, or it would drift from the centre it was just
            // placed on.
            f.rigid.isKinematic = true;
        }
        f.SyncBody();
        n.PlayPerfectHitAnim();
        if (vfx_perfect is not null)
        {
            vfx_perfect.transform.position = n.transform.position - new Vector3(0, 0.12f, 0);
            vfx_perfect.Play();
        }
        camera?.CameraPerfectSock();
        LevelSound.PlaySfx(GameSounds.Perfect, loop: false);
    }

    /// <summary>
    /// Replaces the index chosen at the press, so the cat whose plate was hit is the one Fed and
    /// GameWin use.
    /// </summary>
    public void HitPlate(int index) => eat_cat_index = index;

    public void ShowLineTips()
    {
        AdPlacement.ShowRewarded(AdBroker.video_ad, "暂无广告", () =>
        {
            vfx_line?.gameObject.SetActive(true);
            gameui?.HideTipsBtn();
        });
    }

    /// <summary>Parks the charge ring, the charge marker and the hint line out of sight.</summary>
    private void ParkAim()
    {
        Park3(vfx_charge?.transform);
        Park3(vfx_charge_redpoint?.transform);
        Park3(vfx_line?.transform);
        if (vfx_line is not null)
        {
            vfx_line.start.position = FarPark;
            vfx_line.end.position = FarPark;
            // Redrawn after both ends have moved, so the line does not keep its old shape.
            vfx_line.Draw();
        }
    }

    private static void Park3(Transform? t)
    {
        if (t is not null && t)
        {
            t.position = FarPark;
        }
    }
}
