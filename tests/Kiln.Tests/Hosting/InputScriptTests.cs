/*
 * Checks that InputScript.Parse turns script text into commands with a line number, a verb and
 * arguments, or into one error text and no commands. The accepted script uses many verbs at once,
 * and the table of bad scripts pins the exact wording of the messages.
 */
using Kiln.Hosting;

namespace Kiln.Tests.Hosting;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_Should_ReadEveryCommand_SkippingCommentsAndBlankLines()
    {
        var (commands, error) = InputScript.Parse("""
            # a player's first minute
            wait 30
            tap 540 1200   # the start button
            down 10.5 20
            hold 45
            up
            click page_index/btn_start
            KEY Escape
            shot out/menu.png
            expect scene Main
            expect page page_index

            quit
            """);
        Assert.Null(error);
        Assert.Equal(
            new[] { "2 wait 30", "3 tap 540 1200", "4 down 10.5 20", "5 hold 45", "6 up", "7 click page_index/btn_start", "8 key Escape",
                "9 shot out/menu.png", "10 expect scene Main", "11 expect page page_index", "13 quit" },
            commands!.Select(c => $"{c.Line} {c.Verb} {string.Join(' ', c.Args)}".TrimEnd()));
    }

    [Theory]
    [InlineData("jump 1", "play.txt line 1: unknown command 'jump'")]
    [InlineData("wait", "play.txt line 1: 'wait' takes 1 argument")]
    [InlineData("\nwait -1", "play.txt line 2: '-1' is not a number of frames")]
    [InlineData("hold x", "play.txt line 1: 'x' is not a number of frames")]
    [InlineData("tap 1", "play.txt line 1: 'tap' takes 2 arguments")]
    [InlineData("tap 1 y", "play.txt line 1: coordinates must be numbers")]
    [InlineData("tap 1e999 5", "play.txt line 1: coordinates must be numbers")]
    [InlineData("down 5 NaN", "play.txt line 1: coordinates must be numbers")]
    [InlineData("up 3", "play.txt line 1: 'up' takes 0 arguments")]
    [InlineData("key Hyper", "play.txt line 1: unknown key 'Hyper'")]
    [InlineData("expect level 3", "play.txt line 1: expect takes 'scene NAME', 'page NAME', 'text PATH TEXT', 'visible PATH' or 'hidden PATH'")]
    [InlineData("quit now", "play.txt line 1: 'quit' takes 0 arguments")]
    public void Parse_Should_NameTheBadLine(string text, string expected)
    {
        var (commands, error) = InputScript.Parse(text, "play.txt");
        Assert.Null(commands);
        Assert.Equal(expected, error);
    }
}
