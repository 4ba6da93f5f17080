namespace Mewpan;

/// <summary>The judgement of a throw and, later, of its landing.</summary>
public enum GameFoodFlyResult
{
    NONE = 0,
    PERFECT = 1,
    GOOD = 2,
    RANDOM = 3,
    HANDLE = 4,
    TOHARD = 5,
    TOSOFT = 6,
    ALMOST = 7,
    OVER_COOK = 8,
    NONE2 = 999,
}
