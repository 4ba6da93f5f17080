namespace Kiln.Animation;

/// <summary>What a clip does past its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Starts over.</summary>
    Loop,

    /// <summary>Holds the last pose.</summary>
    Clamp,
}
