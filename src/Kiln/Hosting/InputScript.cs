using System.Globalization;
using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// A scripted player, one command a line: wait N, tap X Y, down X Y, up, hold N, click PATH,
/// key NAME, shot FILE, expect scene NAME, expect page NAME, quit. "#" starts a comment.
/// </summary>
public static class InputScript
{
    private static readonly Dictionary<string, int> s_arity = new()
    {
        ["wait"] = 1, ["tap"] = 2, ["down"] = 2, ["up"] = 0, ["hold"] = 1, ["click"] = 1,
        ["key"] = 1, ["shot"] = 1, ["expect"] = 2, ["quit"] = 0,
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
            string where = $"{source} line {i + 1}";
            if (!s_arity.TryGetValue(verb, out var arity))
            {
                return (null, $"{where}: unknown command '{parts[0]}'");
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
                "expect" => args[0] is "scene" or "page" ? null : "expect takes 'scene NAME' or 'page NAME'",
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

    private static bool IsCount(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0;

    // "1e999" parses as infinity and "NaN" as a number: neither is a place on the screen.
    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);
}
