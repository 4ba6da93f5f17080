namespace Kiln.Effects;

/// <summary>
/// The shader names effects ask for when they make their own material. The desktop backend picks
/// its variants by these same names, so there is one name for each.
/// </summary>
public static class EffectShaders
{
    /// <summary>Texture × vertex colour × material colour, unlit, blended by alpha.</summary>
    public const string Alpha = "Transparent";

    /// <summary>Texture × vertex colour × material colour, unlit, added to what is behind.</summary>
    public const string Additive = "Additive";
}
