/*
 * Checks what follows a decided throw: reviving after a loss in the jump phase or the feeding
 * phase, and replaying the level. Each test plays a LevelWorld into the outcome with
 * ThrowToNextPot and Until, calls Revive or Replay on the game, and then compares state, control,
 * pot index and food position. Two of them go on to play the revived level, since a
 * correct-looking state could still refuse the next catch or tap.
 */
using System.Numerics;
using Kiln.Core;

namespace Mewpan.Tests.Level;

public sealed class LevelOutcomeTests
{
    private static void Near(Vector3 want, Vector3 got, string what)
        => Assert.True(Vector3.Distance(want, got) < 0.01f, $"{what}: {got}, not {want}");

    [Fact]
    public void Reviving_after_a_missed_jump_puts_the_food_back_in_its_pot_with_fresh_cooking()
    {
        using var w = new LevelWorld(level: 3);
        var g = w.Game;
        w.ThrowToNextPot(error: 1.2f);
        w.Until(() => g.Ended == false, "the lost level");
        // A loss leaves the phase in place, which tells which phase Revive has to bring back.
        Assert.Equal(GameState.GAME_JUMP, g.state);
        Assert.True(PaneManager.GetUI<GameOverUI>("Page", "page_gameover").IsOpen);

        g.Revive();
        Assert.Null(g.Ended);
        Assert.Equal((GameState.GAME_JUMP, true, 0), (g.state, g.can_control, g.cur_pot_index));
        Near(g.pot_colliders[0].pot_center.position, g.food!.transform.position, "the food");
        Assert.True(w.Hud.IsOpen);
        // The lower bound shows that cooking runs again, the upper one that it began afresh
        // instead of going on from the lost throw.
        w.Frames(30);
        Assert.InRange(g.food.GetCookProgress(), 0.001f, 0.1f);

        // The pots were reset: the next one catches again.
        w.ThrowToNextPot();
        w.Until(() => g.cur_pot_index == 1 && g.can_control, "the catch after the revive");
    }

    [Fact]
    public void Reviving_after_a_missed_feeding_throw_brings_back_the_same_bar_and_a_good_tap_wins()
    {
        using var w = new LevelWorld(level: 1);
        var g = w.Game;
        w.ThrowToNextPot();
        w.Until(() => g.state == GameState.GAME_ROUND && g.can_control, "the feeding phase");
        w.Hud.OnTouchBegin();
        w.Hud.OnTouchEnd();
        w.Until(() => g.state == GameState.GAME_THROW && w.Hud.state == 2, "the feeding bar");
        // Remembered before the miss: the revived bar must show this same zone, not a newly drawn
        // one.
        float zone = w.Hud.zone_x;
        w.Hud.mark_x = zone - 40;
        w.Hud.OnTouchBegin();
        w.Hud.OnTouchEnd();
        w.Until(() => g.Ended == false, "the lost level", 600);
        Assert.All(g.cats, c => Assert.Equal(GameCatState.LOSE, c.state));

        g.Revive();
        Assert.Equal((GameState.GAME_THROW, true, 2, zone), (g.state, g.can_control, w.Hud.state, w.Hud.zone_x));
        Assert.False(w.Hud.cook_visible);
        Near(g.pot_colliders[^1].pot_center.position, g.food!.transform.position, "the food");

        w.Hud.mark_x = zone + w.Hud.zone_width / 2 - w.Hud.mark_width / 2;
        // Read before the winning tap, so that the reward shows as a rise.
        int coins = GameData.player_data.catcoin;
        w.Hud.OnTouchBegin();
        w.Hud.OnTouchEnd();
        w.Until(() => g.Ended == true, "the won level", 900);
        Assert.Equal(GameCatState.IDLE, g.cats[g.eat_cat_index].state);
        Assert.True(GameData.player_data.catcoin > coins);
        // Winning writes this message to the error log, so an empty Errors list can't be expected
        // after a won level.
        Assert.Contains(w.World.Errors, e => e == "成功");
    }

    [Fact]
    public void A_replay_starts_again_from_the_first_pot_and_the_old_throw_is_not_judged_again()
    {
        using var w = new LevelWorld(level: 3);
        var g = w.Game;
        // Fixes the chance in the rim catch, so the test takes the same branch on each run.
        Rng.InitState(7);
        // Onto the rim: a catch that is confirmed or spoiled by chance, either way a judged throw.
        float rim = 0.8f * g.pot_colliders[1].pot_radio;
        w.ThrowToNextPot(error: rim);
        // Either a loss or a confirmed catch ends the wait; && binds tighter than ||, so regained
        // control counts only together with pot 1.
        w.Until(() => g.Ended == false || g.cur_pot_index == 1 && g.can_control, "the rim catch to be decided", 600);

        g.Replay();
        // Gives a judgement left over from the old throw time to arrive; it would set Ended or
        // move the pot index.
        w.Frames(150);
        Assert.Null(g.Ended);
        Assert.Equal((GameState.GAME_JUMP, true, 0), (g.state, g.can_control, g.cur_pot_index));
        Near(g.pot_colliders[0].pot_center.position, g.food!.transform.position, "the food");
        Assert.All(g.pot_modle, p => Assert.Equal(Vector3.One * GameData.BaseScale * GameData.CurGameScale, p.transform.localScale));
    }
}
