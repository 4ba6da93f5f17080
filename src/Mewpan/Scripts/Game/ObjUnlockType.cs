namespace Mewpan;

/// <summary>How a collectable item is unlocked; NULL means owned from the start.</summary>
public enum ObjUnlockType
{
    NULL = 0,
    COIN = 1,
    ADS = 2,
    LV = 3,
    Draw = 4,
    Sign = 5,
}
