namespace Mewpan;

/// <summary>The level runtime's state; the runtime enters only the first five.</summary>
public enum GameState
{
    IDLE = 0,
    GAME_JUMP = 1,
    GAME_ROUND = 2,
    GAME_THROW = 3,
    GAME_PAUSE = 4,
    GAME_OVER = 5,
    Loading = 99,
}
