namespace Mewpan;

/// <summary>Announces the end of a level (won or not) once its result page shows, for whoever watches the level.</summary>
public static class LevelResultEvents
{
    /// <summary>Raised once per level end with whether it was won, right after the result is shown and settled.</summary>
    public static event Action<bool>? LevelEnded;

    public static void RaiseLevelEnded(bool win) => LevelEnded?.Invoke(win);
}
