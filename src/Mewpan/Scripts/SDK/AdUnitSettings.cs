/*
 * Holds one setting per advert placement, each built by the same helper from a setting name, a
 * default id and a shared format check, so the rule for a well-formed id lives in one place.
 */
namespace Mewpan;

/// <summary>The five advert unit ids: each 16 lowercase hexadecimal digits, issued by the advertising service.</summary>
public static class AdUnitSettings
{
    public static readonly Setting<string> Gacha = Unit("MEWPAN_AD_UNIT_GACHA", "6a1f0c3b9d2e4a01");
    public static readonly Setting<string> Video = Unit("MEWPAN_AD_UNIT_VIDEO", "6a1f0c3b9d2e4a02");
    public static readonly Setting<string> Open = Unit("MEWPAN_AD_UNIT_OPEN", "6a1f0c3b9d2e4a03");
    public static readonly Setting<string> Banner = Unit("MEWPAN_AD_UNIT_BANNER", "6a1f0c3b9d2e4a04");
    public static readonly Setting<string> Interstitial = Unit("MEWPAN_AD_UNIT_INTERSTITIAL", "6a1f0c3b9d2e4a05");

    /// <summary>
    /// The text goes out unchanged in v even when the check fails, so the returned bool decides.
    /// Fifteen digits or a capital "A" give false.
    /// </summary>
    private static Setting<string> Unit(string name, string defaultValue) => new(name, defaultValue,
        static (string s, out string v) =>
        {
            v = s;
            return s.Length == 16 && s.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
        }, "16 lowercase hexadecimal digits");
}
