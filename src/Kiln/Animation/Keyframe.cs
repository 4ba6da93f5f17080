namespace Kiln.Animation;

/// <summary>One key of a float curve: a value at a time, with tangents in value per second.</summary>
public record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
