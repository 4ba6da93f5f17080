namespace Mewpan;

/// <summary>How a throw ended for the level.</summary>
public enum GameFoodFinishResult
{
    NONE = 0,
    SUCC = 1,
    FAIL = 2,
}
