using System.Globalization;
using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// A scripted player, one command a line: wait N, tap X Y, down X Y, up, hold N, click PATH,
/// key NAME, type TEXT, shot FILE, expect scene NAME, expect page NAME, expect text PATH TEXT,
/// expect visible PATH, expect hidden PATH, quit. "#" starts a comment. The text of
/// "expect text" and "type" is the rest of the line (it may hold spaces).
/// </summary>
public static class InputScript
{
    private static readonly Dictionary<string, int> s_arity = new()
    {
        ["wait"] = 1, ["tap"] = 2, ["down"] = 2, ["up"] = 0, ["hold"] = 1, ["click"] = 1,
        ["key"] = 1, ["shot"] = 1, ["expect"] = 2, ["quit"] = 0, ["type"] = 1,
    };

    /// <summary>Parses a script; a bad line gives an error naming it.</summary>
    public static (List<ScriptCommand>? Commands, string? Error) Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var verb = parts[0].ToLowerInvariant();
            var args = parts[1..];
            // Texts run to the end of the line.
            if (verb == "type" && parts.Length >= 2)
            {
                args = new[] { RestAfter(line, 1) };
            }
            else if (verb == "expect" && parts.Length >= 3 && parts[1] == "text")
            {
                args = new[] { "text", parts[2], parts.Length > 3 ? RestAfter(line, 3) : "" };
            }
            string where = $"{source} line {i + 1}";
            if (!s_arity.TryGetValue(verb, out var arity))
            {
                return (null, $"{where}: unknown command '{parts[0]}'");
            }
            if (verb == "expect" && args.Length == 3 && args[0] == "text")
            {
                list.Add(new ScriptCommand(i + 1, verb, args));
                continue;
            }
            if (args.Length != arity)
            {
                return (null, $"{where}: '{verb}' takes {arity} argument{(arity == 1 ? "" : "s")}");
            }
            string? bad = verb switch
            {
                "wait" or "hold" => IsCount(args[0]) ? null : $"'{args[0]}' is not a number of frames",
                "tap" or "down" => IsNumber(args[0]) && IsNumber(args[1]) ? null : "coordinates must be numbers",
                "key" => Enum.TryParse<KeyCode>(args[0], true, out _) ? null : $"unknown key '{args[0]}'",
                "expect" => args[0] is "scene" or "page" or "visible" or "hidden" ? null : "expect takes 'scene NAME', 'page NAME', 'text PATH TEXT', 'visible PATH' or 'hidden PATH'",
                _ => null,
            };
            if (bad is not null)
            {
                return (null, $"{where}: {bad}");
            }
            list.Add(new ScriptCommand(i + 1, verb, args));
        }
        return (list, null);
    }

    // The text of a line after its first n words, leading blanks dropped.
    private static string RestAfter(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
        }
        return line[i..].Trim();
    }

    private static bool IsCount(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0;

    // "1e999" parses as infinity and "NaN" as a number: neither is a place on the screen.
    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);
}
