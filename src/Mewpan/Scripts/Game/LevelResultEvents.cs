namespace Mewpan;

/// <summary>
/// The three ways on from a level's result (revive, replay, next level): the result page raises
/// them and the level runtime listens. A level's end is announced here too, for the result page
/// and the bot.
/// </summary>
public static class LevelResultEvents
{
    public static event Action? NextLvListener;
    public static event Action? ReplayListener;
    public static event Action? ReviveListener;

    /// <summary>Raised once per level end with whether it was won, right after a win is settled.</summary>
    public static event Action<bool>? LevelEnded;

    public static void RaiseNextLv() => NextLvListener?.Invoke();

    public static void RaiseReplay() => ReplayListener?.Invoke();

    public static void RaiseRevive() => ReviveListener?.Invoke();

    public static void RaiseLevelEnded(bool win) => LevelEnded?.Invoke(win);

    public static int ListenerCount => Count(NextLvListener) + Count(ReplayListener) + Count(ReviveListener);

    internal static void ResetForTests() => NextLvListener = ReplayListener = ReviveListener = null;

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
