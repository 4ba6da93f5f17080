/*
 * Turns text into a SystemLanguage, either one code handed to Parse or whatever the environment
 * offers through Detect. Parse tries a number, then an enum name, then a language tag, and answers
 * null when none fits. Detect relies on that null to move on to its next candidate, and falls back
 * to English, so its callers always get a language. GameHost asks Detect only when the options
 * carry no language.
 */
using System.Globalization;
using Kiln.App;

namespace Kiln.Hosting;

/// <summary>Maps language tags and engine numbers to <see cref="SystemLanguage"/>.</summary>
public static class Languages
{
    /// <summary>
    /// Keys must be lower case: the lookup is ordinal and Parse lowers the tag first. Chinese has
    /// no entry because Parse settles "zh" by script or region. "c" and "posix" are locale names,
    /// so "C.UTF-8" gives English.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_primary = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["c"] = SystemLanguage.English, ["posix"] = SystemLanguage.English,
    };

    /// <summary>A tag ("zh-CN", "pt_BR.UTF-8"), a name ("ChineseSimplified") or a number ("40"); null when it is none of these.</summary>
    public static SystemLanguage? Parse(string code)
    {
        code = code.Trim();
        if (code.Length == 0)
        {
            return null;
        }
        // All-digit text is settled here and never reaches the tag lookup: a number the enum does
        // not define, or one too big for an int, gives null.
        if (code.All(char.IsAsciiDigit))
        {
            return int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined(typeof(SystemLanguage), n)
                ? (SystemLanguage)n
                : null;
        }
        // Names only: Enum.TryParse would also take "1, 2".
        foreach (var name in Enum.GetNames<SystemLanguage>())
        {
            // "Unknown" is passed over, so it ends as null like any unrecognised word and Detect
            // keeps looking.
            if (name.Length > 3 && string.Equals(name, code, StringComparison.OrdinalIgnoreCase) && name != nameof(SystemLanguage.Unknown))
            {
                return Enum.Parse<SystemLanguage>(name);
            }
        }
        // Cuts the encoding and modifier, so "pt_BR.UTF-8" becomes "pt-br" and the region endings
        // below can match.
        var tag = code.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        if (tag.Length == 0)
        {
            return null;
        }
        string primary = tag.Split('-')[0];
        if (primary is "zh")
        {
            if (tag.Contains("hant") || tag.EndsWith("-tw") || tag.EndsWith("-hk") || tag.EndsWith("-mo"))
            {
                return SystemLanguage.ChineseTraditional;
            }
            if (tag.Contains("hans") || tag.EndsWith("-cn") || tag.EndsWith("-sg"))
            {
                return SystemLanguage.ChineseSimplified;
            }
            // No script or region listed above, as in plain "zh".
            return SystemLanguage.Chinese;
        }
        // The region is ignored here: "de-AT" and "de" both give German.
        return s_primary.TryGetValue(primary, out var lang) ? lang : null;
    }

    /// <summary>The language of the user's environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG, then the UI culture); English when none is known.</summary>
    public static SystemLanguage Detect() => Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    public static SystemLanguage Detect(Func<string, string?> environment, string cultureName)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            // A variable may hold a list: in "xx:de" the first entry parses to null and the second
            // gives German. An unset variable adds no entries.
            foreach (var entry in (environment(name) ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                // The first match wins, so LC_ALL=C gives English even when LANG is de_DE.
                if (Parse(entry) is SystemLanguage lang)
                {
                    return lang;
                }
            }
        }
        return Parse(cultureName) ?? SystemLanguage.English;
    }
}
