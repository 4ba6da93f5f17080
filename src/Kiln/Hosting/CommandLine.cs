/*
 * Turns a program's arguments into a `HostOptions` and runs the game on the host those options
 * call for. Launch goes through Parse, which hands the scan to ParseUnescaped and escapes whatever
 * error text comes back. The scan reads left to right, replaces the options with a changed copy
 * for each flag, and stops at the first error. Its result has either options or an error, never
 * both. Engine flags are matched before the game's declared ones, so a game flag with the same
 * name as an engine flag is never reached.
 */
using System.Globalization;
using Kiln.App;

namespace Kiln.Hosting;

/// <summary>Reads the command line; a bad flag or value gives one line that names it.</summary>
public static class CommandLine
{
    /// <summary>The engine's flags as the usage line lists them.</summary>
    public const string EngineFlagsUsage =
        "[--headless] [--frames N] [--data-dir DIR] [--lang CODE] [--seed N] [--script FILE] [--screenshot FILE] [--autoplay]";

    /// <summary>
    /// The whole start of a program: reads the flags, then runs the game headless or in the
    /// window the desktop factory makes. A bad flag prints one line and gives exit code 2.
    /// </summary>
    public static int Launch(IReadOnlyList<string> args, GameDefinition game, Func<GameHost> desktop, TextWriter? output = null, TextWriter? errors = null)
    {
        var (options, error) = Parse(args, game);
        if (error is not null || options is null)
        {
            (errors ?? Console.Error).WriteLine(error);
            return ExitCodes.BadArguments;
        }
        // Help is answered only after the whole line has parsed, so "--help --frames 0" reports
        // the bad number and returns the bad-arguments code.
        if (options.ShowHelp)
        {
            (output ?? Console.Out).WriteLine(game.Usage);
            return ExitCodes.Ok;
        }
        // The factory is called only without --headless, so a headless run never asks for a window
        // host.
        GameHost host = options.Headless ? new HeadlessHost() : desktop();
        return host.Run(options, game);
    }

    /// <summary>
    /// Reads the engine's flags and those <paramref name="game"/> declares; an error line names a
    /// bad one, with control characters escaped so it stays one line.
    /// </summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args, GameDefinition? game = null)
    {
        var (options, error) = ParseUnescaped(args, game ?? GameDefinition.Plain);
        // Messages quote arguments as typed, so escaping happens here once for every error return
        // of the scan.
        return (options, error is null ? null : PrintableText.Escape(error));
    }

    private static (HostOptions? Options, string? Error) ParseUnescaped(IReadOnlyList<string> args, GameDefinition game)
    {
        // Flags that are not given keep the defaults of `HostOptions`; when one is repeated the
        // last wins, so "--seed 1 --seed 2" leaves 2.
        var o = new HostOptions();
        Dictionary<string, string?>? gameFlags = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves the loop's `i` onto it, so it is not read again as
            // a flag; call it at most once per flag. At the end of the list, or before an argument
            // starting with "--", it returns null and leaves `i` alone. A single dash passes,
            // which is what lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (flag)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (v is null)
                    {
                        return (null, "--frames needs a number of frames");
                    }
                    // `NumberStyles.None` takes digits only, so "+5", " 5" and "1,000" fail, as
                    // does a number too large for an int; 0 parses and is refused by the range
                    // test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        return (null, $"--frames: '{v}' is not a whole number of at least 1");
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null)
                    {
                        return (null, "--seed needs a number");
                    }
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    {
                        return (null, $"--seed: '{v}' is not a whole number");
                    }
                    o = o with { Seed = n };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    // Catches an empty or blank value as well as a missing one, since
                    // `GetFullPath` throws on an empty path.
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return (null, "--data-dir needs a folder");
                    }
                    try
                    {
                        o = o with { DataDir = Path.GetFullPath(v) };
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        return (null, $"--data-dir: '{v}' is not a usable folder path");
                    }
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    if (v is null)
                    {
                        return (null, "--lang needs a language code");
                    }
                    var lang = Languages.Parse(v);
                    if (lang is null)
                    {
                        return (null, $"--lang: '{v}' is not a language (try {game.LanguageExamples}, or a number such as 40)");
                    }
                    o = o with { Language = lang };
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (v is null)
                    {
                        return (null, "--script needs a file");
                    }
                    // `File.Exists` is also false for a folder, an empty string or a malformed
                    // path, so those end here with an error line instead of an exception from
                    // `GetFullPath`.
                    if (!File.Exists(v))
                    {
                        return (null, $"--script: no file '{v}'");
                    }
                    o = o with { ScriptPath = Path.GetFullPath(v) };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (v is null)
                    {
                        return (null, "--screenshot needs a file");
                    }
                    o = o with { ScreenshotPath = Path.GetFullPath(v) };
                    break;
                }
                default:
                {
                    // The argument is compared whole and case-sensitively, so a declared name must
                    // include its dashes. Stray words that belong to no flag end up here too and
                    // are reported as unknown.
                    var declared = game.Flags.FirstOrDefault(f => f.Name == flag);
                    if (declared is null)
                    {
                        return (null, $"unknown flag '{flag}' ({game.Usage})");
                    }
                    string? value = null;
                    // Three kinds of game flag: an optional value is taken if one follows and
                    // otherwise stays null; a named value must follow; a plain switch consumes
                    // nothing, so a word after it is read as the next flag.
                    if (declared.OptionalValue)
                    {
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            value = args[++i];
                        }
                    }
                    else if (declared.ValueName is not null && (value = Value()) is null)
                    {
                        return (null, $"{flag} needs {declared.ValueName}");
                    }
                    gameFlags ??= new Dictionary<string, string?>();
                    // The key records that the flag was given, even when its value is null; a
                    // repeat overwrites the earlier value.
                    gameFlags[flag] = value;
                    break;
                }
            }
        }
        if (gameFlags is not null)
        {
            o = o with { GameFlags = gameFlags };
        }
        // Checked after the loop so that the two flags clash in either order.
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return (null, "--screenshot needs a window: drop --headless (use xvfb-run where there is no display)");
        }
        return (o, null);
    }
}
