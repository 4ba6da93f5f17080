namespace Kiln.Animation;

/// <summary>A state of a controller: one clip or a blend tree, played at a speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    public string name { get; set; } = "";

    /// <summary>The name of the clip this state plays (looked up in the animator's clips, then the controller's).</summary>
    public string? motion { get; set; }

    public BlendTree? blendTree { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    public string tag { get; set; } = "";

    /// <summary>Loops (true) or holds the last pose (false) whatever the clips say; null follows each clip.</summary>
    public bool? loop { get; set; }

    /// <summary>Added to the state's normalised time when its clips are sampled (1 with speed 0 holds the end pose).</summary>
    public float cycleOffset { get; set; }

    public List<AnimatorTransition> transitions { get; set; } = new();

    internal int SpeedParameterIndex = -1;
}
