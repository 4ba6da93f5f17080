namespace Mewpan;

/// <summary>A level cat's behaviour state.</summary>
public enum GameCatState
{
    IDLE = 0,
    WAITFOOD = 1,
    LOOK = 2,
    EAT = 3,
    LOSE = 4,
    EAT_FINISH = 5,
}
