namespace Kiln.Effects;

/// <summary>The shader names effects ask for when they make their own material; a game may rename them to its backend's.</summary>
public static class EffectShaders
{
    /// <summary>Texture × vertex colour, blended by alpha.</summary>
    public static string Alpha { get; set; } = "Transparent";

    /// <summary>Texture × vertex colour, added to what is behind.</summary>
    public static string Additive { get; set; } = "Additive";
}
