/*
 * Checks that broken game tables stop the content build with a message pointing at the fault. The
 * constructor copies the shipped CSV files into a scratch folder, a test damages one of them, and
 * BuildFails runs the real builder on the result and hands back its exception. One test instead
 * runs the checker directly on the untouched shipped tables, so the faulty cases start from tables
 * known to pass.
 */
using Mewpan.Content;

namespace Mewpan.Content.Tests;

/// <summary>The shipped tables with one fault each, through the builder: the build fails naming the file, the line and why.</summary>
public sealed class TableCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and never
    /// sees another's edit.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mewpan-table-tests", Guid.NewGuid().ToString("N"));

    public TableCheckerTests()
    {
        Directory.CreateDirectory(Content());
        foreach (var file in Directory.GetFiles(ShippedContent(), "*.csv"))
        {
            File.Copy(file, Content(Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Without a file name this is the content folder itself, which is also what the builder is
    /// given.
    /// </summary>
    private string Content(string? file = null) => file is null ? Path.Combine(_root, "content") : Path.Combine(_root, "content", file);

    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException("no repository above the test program");
    }

    /// <summary>
    /// Replaces the first match and leaves later ones alone, so the text to find must be long
    /// enough to hit the intended row first. The assertion matters when a shipped table changes:
    /// without it the edit would do nothing and the case would fail for a misleading reason.
    /// </summary>
    private void Edit(string file, string find, string replace)
    {
        var text = File.ReadAllText(Content(file));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in {file}");
        File.WriteAllText(Content(file), text[..at] + replace + text[(at + find.Length)..]);
    }

    /// <summary>
    /// Assert.Throws accepts exactly ContentException, so a crash of another kind inside the
    /// builder fails the test.
    /// </summary>
    private ContentException BuildFails()
        => Assert.Throws<ContentException>(() => ContentBuilder.Build(new BuildOptions { OutDir = Path.Combine(_root, "out"), ContentDir = Content() }));

    [Fact]
    public void The_shipped_tables_pass()
        => Assert.Empty(TableChecker.Check(ShippedContent()));

    [Theory]
    [InlineData("Lv.csv", "FULL", "", "Lv.csv:1: header column 1 must be \"serial_no\"")]
    [InlineData("RankData.csv", "ROWS", "", "RankData.csv:2: the table has no rows")]
    [InlineData("FoodData.csv", "serial_no,name,path,cook_scale,nutrition,unlock_type,unlock_value,icon,sort,score\n", "", "FoodData.csv:1: header column 1 must be \"serial_no\" (found \"5001\")")]
    [InlineData("PotData.csv", "perfect_value", "perfect", "PotData.csv:1: header column 4 must be \"perfect_value\" (found \"perfect\")")]
    [InlineData("CatProcessData.csv", "6002,0,30,100,0", "6002,0,30", "CatProcessData.csv:3: 3 cells where the game reads 5")]
    [InlineData("PotData.csv", "1002,Materials/Pot/Pot_1002.mat,1,", "1002,Materials/Pot/Pot_1002.mat,big,", "PotData.csv:3: column \"scale\": \"big\" is not a number")]
    [InlineData("PotData.csv", "1,COIN,120", "1,coin,120", "PotData.csv:3: column \"unlock_type\": \"coin\" is not one of NULL, COIN")]
    [InlineData("GaChaData.csv", "7002,0,50,COIN", "7001,0,50,COIN", "GaChaData.csv:3: serial number \"7001\" repeats line 2")]
    [InlineData("CatData.csv", "5001=5003", "5001=5999", "CatData.csv:2: column \"favourite_foods\": no row \"5999\" in FoodData.csv")]
    [InlineData("GaChaData.csv", "7004,2005,1,Cat", "7004,2999,1,Cat", "GaChaData.csv:5: column \"reward_sno\": a Cat reward names no row \"2999\" in CatData.csv")]
    [InlineData("SignDayData.csv", "8002,2,CLOTH,3009", "8002,2,CLOTH,3999", "SignDayData.csv:3: column \"reward_serialno\": a CLOTH reward names no row \"3999\" in ClotheData.csv")]
    [InlineData("CatData.csv", "LV,9,", "LV,99,", "CatData.csv:7: column \"unlock_value\": an LV unlock needs the number of a level")]
    [InlineData("PotData.csv", "COIN,120", "COIN,lots", "PotData.csv:3: column \"unlock_value\": a COIN unlock needs a price")]
    [InlineData("RankData.csv", "9001,2003", "9001,2777", "RankData.csv:2: column \"head_icon\": no row \"2777\" in CatData.csv")]
    [InlineData("PotData.csv", "1001,", "1009,", "PotData.csv: no row \"1001\", which the game uses by name")]
    [InlineData("Lv.csv", "Lv2,", "Lv9,", "Lv.csv:3: level row 2 must be \"Lv2\"")]
    [InlineData("CatData.csv", "2=3,2=3,", "2,2=3,", "CatData.csv:2: column \"jump_loop_time\": \"2\" is not two numbers")]
    [InlineData("GaChaData.csv", "7002,0,50,COIN,20", "7002,0,50,COIN,-20", "GaChaData.csv:3: column \"rate\": row \"7002\" has -20, out of range (must be 0 or more)")]
    [InlineData("CatProcessData.csv", "6002,0,30,100,0", "6002,0,30,150,0", "CatProcessData.csv:3: column \"thin\": row \"6002\" has 150, out of range (must be from 0 to 100)")]
    [InlineData("PotData.csv", "Pot_1001.mat,1,0.2,", "Pot_1001.mat,1,1.5,", "PotData.csv:2: column \"perfect_value\": row \"1001\" has 1.5, out of range (must be from 0 to 1)")]
    [InlineData("Lv.csv", "Lv1,2,2.4,", "Lv1,0,2.4,", "Lv.csv:2: column \"pot_count\": row \"Lv1\" has 0, out of range (must be 1 or more)")]
    [InlineData("Lv.csv", "Lv1,2,2.4,", "Lv1,2,0,", "Lv.csv:2: column \"scale\": row \"Lv1\" has 0, out of range (must be more than 0)")]
    [InlineData("SignDayData.csv", "8002,2,CLOTH,3009,1", "8002,2,CLOTH,3009,-1", "SignDayData.csv:3: column \"reward_count\": row \"8002\" has -1, out of range (must be 0 or more)")]
    public void A_faulty_table_fails_the_build_with_file_line_and_reason(string file, string find, string replace, string expected)
    {
        // FULL and ROWS are markers and not text to look for. FULL overwrites the whole file with
        // the replacement, which is empty in its case.
        if (find == "FULL")
        {
            File.WriteAllText(Content(file), replace);
        }
        else if (find == "ROWS")
        {
            File.WriteAllText(Content(file), File.ReadAllLines(Content(file))[0] + "\n");
        }
        else
        {
            Edit(file, find, replace);
        }

        // The message holds one problem per line, and one edit may cause several; the expected one
        // may be any of them.
        var lines = BuildFails().Message.Split('\n');

        // The line has to begin with the scratch content folder, which shows that the message
        // gives the full path and not just the file name.
        Assert.Contains(lines, l => l.StartsWith(Content(), StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(_root, "out")), "a faulty table must stop the build before anything is written");
    }

    [Fact]
    public void A_missing_table_fails_the_build()
    {
        File.Delete(Content("SignDayData.csv"));
        // A file that is not there is reported by its full path, with no line number.
        Assert.Contains(Content("SignDayData.csv") + ": missing", BuildFails().Message);
    }
}
