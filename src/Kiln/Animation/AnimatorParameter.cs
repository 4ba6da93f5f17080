namespace Kiln.Animation;

/// <summary>A named value of a controller that transitions and blend trees read.</summary>
public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f);
