/*
 * Turns setting text into typed values through a parser held by each setting. The factories at the
 * end build that parser, capturing bounds or words in it, along with the phrase used in error
 * lines. Settings runs Check on supplied values while loading, then TryRead on each Get, so text
 * is parsed again at every read and a parser should give the same answer each time.
 */
using System.Globalization;

namespace Kiln.App;

/// <summary>A named setting with a default and a parser; declare them as static readonly fields.</summary>
public interface ISetting
{
    string Name { get; }

    /// <summary>Null when the text is a valid value, else why not.</summary>
    string? Check(string text);
}

/// <summary>A typed setting. The parser returns false for text it does not accept.</summary>
public sealed class Setting<T> : ISetting
{
    private readonly TryParse _parse;

    public delegate bool TryParse(string text, out T value);

    public Setting(string name, T defaultValue, TryParse parse, string expected)
    {
        Name = name;
        Default = defaultValue;
        _parse = parse;
        Expected = expected;
    }

    public string Name { get; }

    /// <summary>
    /// Returned as it stands when no value is supplied; the parser is not run on it.
    /// </summary>
    public T Default { get; }

    /// <summary>What a valid value looks like, for error lines.</summary>
    public string Expected { get; }

    public bool TryRead(string text, out T value) => _parse(text, out value);

    public string? Check(string text) => _parse(text, out _) ? null : $"{Name}: '{text}' is not {Expected}";

    /// <summary>
    /// The factories fix their own result type, so the T written before the dot does not affect
    /// what they return.
    /// </summary>
    public static Setting<string> Text(string name, string defaultValue)
        => new(name, defaultValue, static (string s, out string v) => { v = s; return true; }, "a text");

    /// <summary>
    /// Both bounds are allowed, and NaN fails the comparisons. With bounds 0 and 1, "0.5" passes
    /// while "1.5" parses but is refused.
    /// </summary>
    public static Setting<double> Number(string name, double defaultValue, double min, double max)
        => new(name, defaultValue, (string s, out double v) =>
            double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= min && v <= max,
            $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Only digits and a leading sign are accepted, so " 5" and "1e3" fail, as does a number too
    /// large for an int.
    /// </summary>
    public static Setting<int> Whole(string name, int defaultValue, int min, int max)
        => new(name, defaultValue, (string s, out int v) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max,
            $"a whole number from {min} to {max}");

    /// <summary>
    /// An unquoted JSON true or 1 arrives here as its raw text and is accepted like the quoted
    /// form.
    /// </summary>
    public static Setting<bool> Flag(string name, bool defaultValue)
        => new(name, defaultValue, static (string s, out bool v) =>
        {
            switch (s.Trim().ToLowerInvariant())
            {
                case "1" or "true" or "yes" or "on": v = true; return true;
                case "0" or "false" or "no" or "off": v = false; return true;
                default: v = false; return false;
            }
        }, "true or false");

    /// <summary>One of a fixed set of words, case-insensitive.</summary>
    public static Setting<TEnum> Choice<TEnum>(string name, TEnum defaultValue, params (string Word, TEnum Value)[] words)
        => new(name, defaultValue, (string s, out TEnum v) =>
        {
            foreach (var (w, val) in words)
            {
                // Only the input is trimmed, so declared words must carry no outer spaces; the
                // first match wins.
                if (string.Equals(w, s.Trim(), StringComparison.OrdinalIgnoreCase))
                {
                    v = val;
                    return true;
                }
            }
            // An out value must be set even on failure; callers go by the false result.
            v = defaultValue;
            return false;
        }, "one of " + string.Join(", ", words.Select(w => w.Word)));
}
