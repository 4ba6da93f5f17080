namespace Mewpan;

/// <summary>What the level camera is doing.</summary>
public enum GameCameraState
{
    NONE = 0,
    GAME_JUMP = 1,
    SOCK = 2,
    GAME_ROUND = 3,
}
