namespace Kiln.Animation;

/// <summary>
/// Blends clips by one float parameter: each child sits at a threshold and the parameter's value
/// weights the two neighbours it falls between (the end children outside the range).
/// </summary>
public sealed class BlendTree
{
    public string parameter { get; set; } = "";

    public List<BlendTreeChild> children { get; set; } = new();

    internal int ParameterIndex = -1;
}

/// <summary>One clip of a blend tree at its threshold.</summary>
public sealed record BlendTreeChild(string motion, float threshold);
