using Kiln.Core;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Level;

/// <summary>The real game booted on a fresh folder and taken into a level of the shipped tables.</summary>
public sealed class LevelWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public LevelWorld(int level = 1, int tutorial_progress = 27)
    {
        World = new BootWorld(_folder, BootWorld.FirstDay);
        World.BootToWorkingScene();
        World.Until(() => Game is { Begun: true }, "the first level to begin");
        if (level != 1 || tutorial_progress != GameData.player_data.tutorial_progress)
        {
            Restart(level, tutorial_progress);
        }
    }

    public BootWorld World { get; }

    public RunTimeGame Game => GameManager.Init().game!;

    public GameUI Hud => Game.gameui!;

    /// <summary>Plays <paramref name="level"/> afresh with the record's tutorial at <paramref name="tutorial_progress"/>.</summary>
    public void Restart(int level, int tutorial_progress)
    {
        var old = Game;
        GameData.player_data.cur_lv = level;
        GameData.player_data.tutorial_progress = tutorial_progress;
        GameManager.Init().LoadSceneAsync();
        World.Until(() => Game != old && Game is { Begun: true }, $"level {level} to begin");
    }

    public void Frames(int n) => World.Frames(n);

    public void Until(Func<bool> condition, string what, int max = 900) => World.Until(condition, what, max);

    /// <summary>Holds the touch until the charge is the one that lands the food on the next pot's centre, then lets go.</summary>
    public void ThrowToNextPot(float error = 0f)
    {
        var g = Game;
        Until(() => g.can_control && g.state == GameState.GAME_JUMP && Hud.touchable, "control in the jump phase");
        var food = g.food!.transform.position;
        var next = g.pot_colliders[g.cur_pot_index + 1].pot_center.position;
        var dir = ThrowJudge.FlyDirection(food, next);
        float target = System.Numerics.Vector3.Dot(next - food, dir) / dir.LengthSquared() + error;
        Hud.OnTouchBegin();
        float step = GameData.PotChargeSpeed / 60f;
        while (g.charge_value + step / 2 < target && g.charge_value < GameData.PotChargeMax)
        {
            Frames(1);
        }
        Hud.OnTouchEnd();
    }

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
