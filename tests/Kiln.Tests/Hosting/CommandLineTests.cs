/*
 * Checks how command-line arguments become HostOptions, and what Launch prints and returns when
 * they are wrong, ask for help or are refused by the game. Parse is called directly for accepted
 * values and for error texts; Launch is called where the exit code and the written output matter.
 * Boot callbacks and window factories that fail or throw prove that a run stopped before reaching
 * them. Files go into a temporary folder made for the test instance and deleted by Dispose.
 */
using Kiln.App;
using Kiln.Hosting;

namespace Kiln.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kiln-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void EveryFlag_Should_BeRead()
    {
        var script = Path.Combine(_dir, "play.txt");
        // The script has to exist before parsing, because a path to a missing file is refused.
        File.WriteAllText(script, "quit\n");
        var (o, error) = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "120", "--data-dir", _dir, "--lang", "zh-TW", "--seed", "-7",
            "--script", script, "--autoplay",
        });
        Assert.Null(error);
        Assert.Equal(new HostOptions
        {
            Headless = true, Frames = 120, DataDir = _dir, Language = SystemLanguage.ChineseTraditional, Seed = -7,
            ScriptPath = script, Autoplay = true,
        }, o);
        // A language can also be given as the number of its SystemLanguage value, here 40, and a
        // relative screenshot path comes back absolute.
        var (shot, _) = CommandLine.Parse(new[] { "--screenshot", "out.png", "--lang", "40" });
        Assert.Equal(Path.GetFullPath("out.png"), shot!.ScreenshotPath);
        Assert.Equal(SystemLanguage.ChineseSimplified, shot.Language);
        // Compared by value: no arguments must give the same options as a fresh HostOptions.
        Assert.Equal(new HostOptions(), CommandLine.Parse(Array.Empty<string>()).Options);
    }

    /// <summary>
    /// Splitting on spaces leaves line breaks and control characters inside an argument, so those
    /// rows test that the message stays on one line and shows an escape character as text. The row
    /// with 99999999999 exceeds the int range, and a flag following --data-dir is not taken as its
    /// value. A screenshot is refused together with --headless, although either flag is accepted
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --headless", "--data-dir")]
    [InlineData("--lang", "--lang")]
    [InlineData("--lang klingon", "--lang")]
    [InlineData("--script", "--script")]
    [InlineData("--script /no/such/script.txt", "--script")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--fast", "--fast")]
    [InlineData("extra", "extra")]
    [InlineData("--lang en\nfake", "--lang")]
    [InlineData("--frames 1\r\n2", "--frames")]
    [InlineData("--fa\u001b[2Jst", "--fa\\u001b[2Jst")]
    public void ABadFlagOrValue_Should_PrintOneLineNamingIt_AndExit2(string args, string named)
    {
        var err = new StringWriter();
        var game = new GameDefinition { ProductName = "T", Version = "1", Boot = (_, _) => Assert.Fail("must not boot") };
        int code = CommandLine.Launch(args.Split(' '), game, () => throw new InvalidOperationException("no window"), TextWriter.Null, err);
        Assert.Equal(ExitCodes.BadArguments, code);
        var line = err.ToString().TrimEnd('\n');
        Assert.DoesNotContain('\n', line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void Help_Should_PrintTheUsage_AndExit0()
    {
        var output = new StringWriter();
        var game = new GameDefinition { ProductName = "T", Version = "1", Boot = (_, _) => Assert.Fail("must not boot") };
        Assert.Equal(0, CommandLine.Launch(new[] { "--help" }, game, () => throw new InvalidOperationException(), output, TextWriter.Null));
        Assert.Contains("--data-dir DIR", output.ToString());
    }

    [Fact]
    public void SettingsFileNamesAndValues_Should_BeEchoedOnOneLine()
    {
        var file = Path.Combine(_dir, "s.json");
        // The file holds a JSON \n escape, which becomes a real line break once parsed, and a raw
        // U+2028, the Unicode line separator. Both must be escaped again in the error, which names
        // the file without its folder.
        File.WriteAllText(file, "{\"BAD\\nNAME\u2028X\": 1}");
        var (settings, error) = Settings.Load(file, _ => null);
        Assert.Null(settings);
        Assert.Equal("s.json: unknown setting 'BAD\\nNAME\\u2028X'", error);
        Assert.Equal("a\\tb\\u0007", PrintableText.Escape("a\tb\u0007"));
    }

    [Fact]
    public void The_games_own_flags_are_read_listed_in_the_usage_and_checked_for_a_value()
    {
        var game = new GameDefinition
        {
            ProductName = "T", Version = "1", Boot = (_, _) => { },
            Flags = new[] { new GameFlag("--level", "N", "start level N"), new GameFlag("--viewer", null, "model viewer") },
        };
        var (o, error) = CommandLine.Parse(new[] { "--headless", "--level", "7", "--viewer" }, game);
        Assert.Null(error);
        Assert.True(o!.TryGetGameFlag("--level", out var level));
        Assert.Equal("7", level);
        Assert.True(o.TryGetGameFlag("--viewer", out var none));
        Assert.Null(none);
        Assert.False(o.TryGetGameFlag("--page", out _));
        Assert.EndsWith("[--autoplay] [--level N] [--viewer]", game.Usage);
        Assert.Contains("--level needs N", CommandLine.Parse(new[] { "--level" }, game).Error);
        // Another game's flag is unknown here.
        Assert.Contains("unknown flag '--level'", CommandLine.Parse(new[] { "--level", "3" }).Error);
    }

    [Fact]
    public void A_run_the_game_refuses_prints_its_one_line_and_exits_2()
    {
        var game = new GameDefinition
        {
            ProductName = "T", Version = "1",
            Boot = (_, _) => Application.Refuse("--level: there is no level 99"),
        };
        var err = new StringWriter();
        var previous = Console.Error;
        // This Launch call passes no writers, so the refusal is caught through the process-wide
        // Console.Error, restored in the finally block even if the launch throws.
        Console.SetError(err);
        int code;
        try
        {
            code = CommandLine.Launch(new[] { "--headless", "--frames", "5", "--data-dir", _dir }, game, () => throw new InvalidOperationException());
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("--level: there is no level 99", err.ToString().Trim());
    }
}
