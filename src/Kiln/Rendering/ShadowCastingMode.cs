namespace Kiln.Rendering;

/// <summary>Whether a renderer leaves a soft blob shadow on the floor below it.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
}
