namespace Kiln.Animation;

/// <summary>What a clip channel drives.</summary>
public enum ChannelKind
{
    Position,
    Rotation,
    Scale,
    BlendShape,

    /// <summary>A public float field or property of a component, named "Component.member".</summary>
    Float,
}

/// <summary>One animated value of a clip: a target below the animated object and its keys.</summary>
internal sealed record AnimatedChannel(string Path, ChannelKind Kind, int ShapeIndex, string Member, CurveTrack Track);
