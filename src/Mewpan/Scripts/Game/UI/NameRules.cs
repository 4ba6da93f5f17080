using System.Globalization;
using System.Text;

namespace Mewpan;

/// <summary>
/// What a typed player name may be: invisible marks (direction marks, zero-width joiners) and
/// control characters are dropped, runs of spaces become one and the ends are trimmed; what is
/// left must be 1 to <see cref="MaxLength"/> characters of letters, digits, spaces and "-_.'"
/// that the UI font can draw (a name of letters it lacks would show as "?" on every page).
/// A refused name names the string id of its message.
/// </summary>
public static class NameRules
{
    public const int MaxLength = 12;

    /// <summary>The prefix the profile shows before names; typed or pasted back, it is not stored again.</summary>
    public const string Prefix = "Cat-";

    public readonly record struct Result(string? Name, string? ErrorTid)
    {
        public bool Ok => Name is not null;
    }

    /// <param name="typed">What the player typed.</param>
    /// <param name="canShow">Whether the UI font has a character; null accepts every letter.</param>
    public static Result Check(string? typed, Func<Rune, bool>? canShow = null)
    {
        var text = (typed ?? "").Normalize(NormalizationForm.FormC);
        var kept = new StringBuilder(text.Length);
        bool space = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune))
            {
                space = kept.Length > 0;
                continue;
            }
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format)
            {
                continue;
            }
            if (space)
            {
                kept.Append(' ');
                space = false;
            }
            kept.Append(rune.ToString());
        }
        var name = kept.ToString();
        while (name.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
        {
            name = name[Prefix.Length..].TrimStart();
        }
        if (name.Length == 0)
        {
            return new Result(null, "name_err_empty");
        }
        foreach (var rune in name.EnumerateRunes())
        {
            if (!(Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.' or '\'')
                || Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherLetter && rune.Value > 0xFFFF)
            {
                return new Result(null, "name_err_chars");
            }
        }
        if (canShow is not null && name.EnumerateRunes().Any(r => r.Value != ' ' && !canShow(r)))
        {
            return new Result(null, "name_err_glyph");
        }
        if (new StringInfo(name).LengthInTextElements > MaxLength)
        {
            return new Result(null, "name_err_long");
        }
        return new Result(name, null);
    }
}
