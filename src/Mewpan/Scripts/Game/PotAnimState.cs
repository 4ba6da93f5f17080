namespace Mewpan;

/// <summary>What a pot model is animating.</summary>
public enum PotAnimState
{
    NULL = 0,
    ROTATION = 1,
    JUMP = 2,
    DISABLE = 3,
    GAMEROUND2 = 4,
    GAMEROUND3 = 5,
}
