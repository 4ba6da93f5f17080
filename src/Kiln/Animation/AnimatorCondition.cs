namespace Kiln.Animation;

/// <summary>One test a transition needs to pass.</summary>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);
