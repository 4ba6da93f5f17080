using System.Globalization;
using Kiln.App;

namespace Kiln.Hosting;

/// <summary>Maps language tags and engine numbers to <see cref="SystemLanguage"/>.</summary>
public static class Languages
{
    /// <summary>A tag ("zh-CN", "pt_BR.UTF-8"), a name ("ChineseSimplified") or a number ("40").</summary>
    public static SystemLanguage? Parse(string code)
    {
        if (int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return Enum.IsDefined(typeof(SystemLanguage), n) ? (SystemLanguage)n : null;
        }
        if (Enum.TryParse<SystemLanguage>(code, true, out var named) && !code.Contains('-'))
        {
            return named;
        }
        var tag = code.Split('.')[0].Replace('_', '-').ToLowerInvariant();
        if (tag.Length == 0)
        {
            return null;
        }
        if (tag.StartsWith("zh", StringComparison.Ordinal))
        {
            if (tag.Contains("hant") || tag.EndsWith("-tw") || tag.EndsWith("-hk") || tag.EndsWith("-mo"))
            {
                return SystemLanguage.ChineseTraditional;
            }
            if (tag.Contains("hans") || tag.EndsWith("-cn") || tag.EndsWith("-sg"))
            {
                return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        string primary = tag.Split('-')[0];
        return primary switch
        {
            "en" => SystemLanguage.English,
            "pt" => SystemLanguage.Portuguese,
            "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese,
            "th" => SystemLanguage.Thai,
            "id" => SystemLanguage.Indonesian,
            "ar" => SystemLanguage.Arabic,
            "c" or "posix" => SystemLanguage.English,
            _ => null,
        };
    }

    /// <summary>The language of the user's environment (LANGUAGE, LC_ALL, LANG, then the UI culture).</summary>
    public static SystemLanguage Detect()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v))
            {
                var lang = Parse(v.Split(':')[0]);
                if (lang is not null)
                {
                    return lang.Value;
                }
            }
        }
        return Parse(CultureInfo.CurrentUICulture.Name) ?? SystemLanguage.English;
    }
}
