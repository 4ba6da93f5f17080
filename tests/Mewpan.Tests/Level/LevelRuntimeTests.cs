/*
 * Checks the running level: how it is built from its table row and the player's record, how the
 * last pot chooses the waiting cat, how pausing holds and resumes it, and whether its listeners go
 * when it is left. Most tests play a whole LevelWorld; the cat test puts a RunTimeGame together by
 * hand so that it can set the pot's yaw itself. Pausing goes through the HUD button, the Escape
 * key or GamePause, and each resume is checked against the state held in pause_state.
 */
using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Input;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Level;

public sealed class LevelRuntimeTests
{
    [Fact]
    public void A_record_naming_a_pan_plate_or_food_no_table_has_plays_with_the_defaults_and_keeps_them()
    {
        using var w = new LevelWorld(level: 2);
        var player = GameData.player_data;
        // Serial numbers that are in no table; Restart then has to build the level from this
        // record.
        player.pot_serial_no = "777";
        player.plate_serial_no = "4999";
        player.food_serial_no = "5999";
        w.Restart(2, 27);

        var g = w.Game;
        Assert.Equal(g.LvRow.pot_count, g.pot_colliders.Count);
        // The defaults are written back into the record, not just used for this one level.
        Assert.Equal((PlayerData.DefaultPot, PlayerData.DefaultPlate, PlayerData.DefaultFood), (player.pot_serial_no, player.plate_serial_no, player.food_serial_no));
        w.ThrowToNextPot();
        w.Until(() => g.cur_pot_index == 1, "the food caught by the second pan");
        // Guards against a NaN or infinite position coming out of the throw, which comparisons
        // with a distance might not make plain.
        Assert.True(float.IsFinite(g.food!.transform.position.X));
    }

    [Fact]
    public void A_level_stands_its_pots_in_playing_order_with_the_last_at_the_origin_facing_from_the_one_before()
    {
        using var w = new LevelWorld(level: 2);
        var g = w.Game;
        var row = g.LvRow;
        Assert.Equal(row.pot_count, g.pot_colliders.Count);
        Assert.Equal(row.pot_count, g.pot_modle.Count);
        // The table lists the final pot first: playing order is the reverse.
        for (int i = 0; i < row.pot_count; i++)
        {
            // With three pots, pot 0 takes pos[2] and pot 2 takes pos[0]. The table's second
            // coordinate becomes Z, and the height is fixed at 1.45.
            var p = row.pos[row.pot_count - 1 - i];
            var want = new Vector3(p.X, 1.45f, p.Y);
            Assert.True(Vector3.Distance(want, g.pot_colliders[i].transform.position) < 1e-4f, $"pot {i} at {g.pot_colliders[i].transform.position}");
            Assert.True(Vector3.Distance(want, g.pot_modle[i].transform.position) < 1e-4f);
        }
        // The length of (x, 1.45, z) is 1.45 only when x and z are both zero. The squares make
        // this looser than it looks: an offset of up to about 0.017 passes.
        Assert.True(g.pot_colliders[^1].transform.position.Length() - 1.45f < 1e-4f, "the final pot stands over the origin");
        for (int i = 1; i < row.pot_count; i++)
        {
            // Starts at 1 because pot 0 has no pot before it to face away from; it is checked
            // separately below.
            var dir = Vector3.Normalize(g.pot_colliders[i].transform.position - g.pot_colliders[i - 1].transform.position);
            Assert.True(Vector3.Distance(dir, g.pot_colliders[i].transform.forward) < 1e-4f, $"pot {i} faces {g.pot_colliders[i].transform.forward}");
        }
        // The first pot takes the second's facing, and the food sits in it facing the same way.
        Assert.True(Vector3.Distance(g.pot_colliders[1].transform.forward, g.pot_colliders[0].transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(g.pot_colliders[0].pot_center.position, g.food!.transform.position) < 1e-4f);
        Assert.Equal((GameState.GAME_JUMP, true), (g.state, g.can_control));
        Assert.Contains("============BeginGame=============", w.World.Logs);
    }

    /// <summary>
    /// Cat 0 is chosen at -20 but at neither -12.5 nor -30, cat 1 at 0 but not at 12.5 to either
    /// side, and cat 2 at the other yaws tried here.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0)]
    [InlineData(0f, 1)]
    [InlineData(12.5f, 2)]
    [InlineData(-12.5f, 2)]
    [InlineData(-30f, 2)]
    public void While_the_last_pot_swings_the_cat_it_points_at_waits_and_the_others_idle(float yaw, int waiting)
    {
        GameStatics.Reset();
        var engine = new Engine();
        var game = new GameObject("RunTimeGame").AddComponent<RunTimeGame>();
        var pot = new GameObject("Pot").AddComponent<PotModleControler>();
        pot.transform.rotation = Quat.Euler(0, yaw, 0);
        // As the only pot in the list it is also the last one, whose yaw picks the cat.
        game.pot_modle.Add(pot);
        for (int i = 0; i < 3; i++)
        {
            var cat = new GameObject("Cat" + i).AddComponent<CatAI>();
            cat.change_time = 10;
            game.cats.Add(cat);
        }
        // The swing phase is set by hand, so one frame is enough for the game to assign the cats.
        game.state = GameState.GAME_ROUND;
        engine.Frame(1f / 60);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == waiting ? GameCatState.WAITFOOD : GameCatState.IDLE, game.cats[i].state);
        }

        // Swung on to the middle (or, from the middle, to the far side): the cat it left idles again.
        pot.transform.rotation = Quat.Euler(0, waiting == 1 ? 20 : 0, 0);
        engine.Frame(1f / 60);
        Assert.Equal(GameCatState.IDLE, game.cats[waiting].state);
        // Yaw 20 points at cat 2 and yaw 0 at cat 1, so the same condition that chose the yaw
        // gives the expected index.
        Assert.Equal(GameCatState.WAITFOOD, game.cats[waiting == 1 ? 2 : 1].state);
    }

    [Fact]
    public void Pausing_the_first_lesson_holds_its_demonstration_line()
    {
        using var w = new LevelWorld(level: 1, tutorial_progress: 0);
        var g = w.Game;
        w.Until(() => g.tutorial?.vfx_line is not null, "the lesson's line");
        var line = g.tutorial!.vfx_line!;
        w.Frames(5);
        var before = line.end.position;
        w.Frames(5);
        // Shows that the line's end really moves before the pause; without this the standstill
        // below would prove nothing.
        Assert.NotEqual(before, line.end.position);

        w.Hud.Btn_PauseGame();
        // Read with no frame in between, so the line has to stop from the very first paused frame.
        var held = line.end.position;
        w.Frames(60);
        Assert.Equal(held, line.end.position);

        PaneManager.GetUI<PauseUI>("Page", "page_pause").Btn_GoOn();
        w.Frames(5);
        Assert.NotEqual(held, line.end.position);
    }

    [Fact]
    public void Pausing_freezes_the_flight_and_resuming_returns_to_the_same_state()
    {
        using var w = new LevelWorld(level: 3);
        var g = w.Game;
        w.ThrowToNextPot();
        w.Frames(10);
        // The pause has to fall in mid-flight, or the unchanged position below would mean nothing.
        Assert.True(g.food!.isFlying);

        w.Hud.Btn_PauseGame();
        Assert.Equal((GameState.GAME_PAUSE, GameState.GAME_JUMP), (g.state, g.pause_state));
        // The reference position is taken a few frames into the pause, so only movement after that
        // counts as a failure.
        w.Frames(3);
        var at = g.food.transform.position;
        float flown = g.food.elapsedTime;
        w.Frames(60);
        Assert.Equal(at, g.food.transform.position);
        Assert.Equal(flown, g.food.elapsedTime);
        // A second pause (focus lost while the page is up) keeps the state to return to.
        g.GamePause();
        // If the second pause stored the current state, pause_state would become GAME_PAUSE and
        // resuming would lead back into the pause.
        Assert.Equal(GameState.GAME_JUMP, g.pause_state);

        PaneManager.GetUI<PauseUI>("Page", "page_pause").Btn_GoOn();
        Assert.Equal(GameState.GAME_JUMP, g.state);
        w.Until(() => !g.food.isFlying, "the flight to end");
        w.Until(() => g.cur_pot_index == 1 && g.can_control, "the catch");

        // Esc opens the pause page and closes it again.
        InputState.TapKey(KeyCode.Escape);
        // The tapped key takes effect in the next frame, so one frame must run before the state is
        // read.
        w.Frames(1);
        Assert.Equal(GameState.GAME_PAUSE, g.state);
        Assert.True(PaneManager.GetUI<PauseUI>("Page", "page_pause").IsOpen);
        InputState.TapKey(KeyCode.Escape);
        w.Frames(1);
        Assert.Equal(GameState.GAME_JUMP, g.state);
        Assert.False(PaneManager.GetUI<PauseUI>("Page", "page_pause").IsOpen);
    }

    [Fact]
    public void Leaving_a_level_takes_every_listener_of_its_runtime_with_it()
    {
        using var w = new LevelWorld();
        // Counts from the first level serve as the baseline for the levels that follow.
        int hud = GameUI.ListenerCount, pause = PauseUI.ListenerCount, level = RunTimeGame.ListenerCount;
        Assert.Equal(5, hud);
        Assert.Equal(2, pause);
        Assert.True(level > 0);

        // Two restarts in a row, so handlers left behind by a level would pile up and show in the
        // counts.
        w.Restart(2, 27);
        w.Restart(3, 27);
        Assert.Equal((hud, pause), (GameUI.ListenerCount, PauseUI.ListenerCount));
        // Only this level's food, model, pots, cats and camera listen: level 1 had two pots, each pot one pause and one resume handler.
        Assert.Equal(level + (w.Game.pot_modle.Count - 2) * 2, RunTimeGame.ListenerCount);

        GameManager.Init().LoadMainSceneAsync();
        w.Until(() => w.World.ActiveScene == "Main", "the menu");
        w.Frames(1);
        // The menu keeps no level runtime, so all three counts must fall to zero, not merely back
        // to the baseline.
        Assert.Equal((0, 0, 0), (GameUI.ListenerCount, PauseUI.ListenerCount, RunTimeGame.ListenerCount));
    }
}
