using Kiln.Timing;

namespace Kiln.Coroutines;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition is true (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldOperation
{
    public bool IsDone => condition();
}

/// <summary>Waits while the condition is true (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldOperation
{
    public bool IsDone => !condition();
}

internal readonly record struct TimeMark(double Until, bool Unscaled)
{
    public bool Reached => (Unscaled ? Time.unscaledTime : Time.timeAsDouble) + 1e-6 >= Until;
}
