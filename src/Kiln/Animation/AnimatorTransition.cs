namespace Kiln.Animation;

/// <summary>A crossfade from one state (or from any state) to another, taken when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    public string destination { get; set; } = "";

    public List<AnimatorCondition> conditions { get; set; } = new();

    /// <summary>Waits until the source state's normalised time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one play through); below 1 on a looping state it applies on every loop.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Crossfade length, in seconds when <see cref="hasFixedDuration"/>, else in source-state lengths.</summary>
    public float duration { get; set; } = 0.25f;

    public bool hasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>For any-state transitions: whether one may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    internal int DestinationIndex = -1;
    internal int[] ConditionParams = Array.Empty<int>();
}
