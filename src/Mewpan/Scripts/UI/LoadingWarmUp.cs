namespace Mewpan;

/// <summary>
/// First uses the loading stage's workers would otherwise pay while the boot waits for them: the
/// XML reader and the toolkit's package reader, the file hash, and each table's parse (its
/// dictionary and row parser), made on a worker of its own while the boot waits for the SDKs and
/// the patch. Touches no game state; a step that fails only leaves its cost where it was.
/// </summary>
public static class LoadingWarmUp
{
    private const string Strings = "<?xml version=\"1.0\" encoding=\"utf-8\"?><resources><string name=\"a\">b</string></resources>";

    private const string Package =
        "<package name=\"WarmUp\"><image name=\"i\" atlas=\"0\" region=\"0,0,2,2\" size=\"2,2\" scale9=\"0,0,1,1\"/>"
        + "<component name=\"c\" extension=\"Button\" width=\"2\" height=\"2\"/></package>";

    // One row every table's layout reads: every cell a number pair, so each column parses.
    private static readonly string TableText = CSVData<LvDataCSV>.HeaderStart + "\nwarm," + string.Join(",", Enumerable.Repeat("1=1", 24)) + "\n";

    private static readonly Action[] Steps =
    {
        static () => UIStrings.Parse(Strings),
        static () => UIPackage.ReadPackage("WarmUp", System.Text.Encoding.UTF8.GetBytes(Package), NoResources),
        static () => System.Security.Cryptography.SHA256.HashData(new byte[64]),
        static () => Table(GameCSVParse.ParseLvCSV),
        static () => Table(GameCSVParse.ParsePotCSV),
        static () => Table(GameCSVParse.ParseCatCSV),
        static () => Table(GameCSVParse.ParseClotheCSV),
        static () => Table(GameCSVParse.ParseCatPlateCSV),
        static () => Table(GameCSVParse.ParseFoodCSV),
        static () => Table(GameCSVParse.ParseCatProcessCSV),
        static () => Table(GameCSVParse.ParseGaChaCSV),
        static () => Table(GameCSVParse.ParseRankCSV),
        static () => Table(GameCSVParse.ParseSignCSV),
    };

    public static void Start() => _ = Task.Run(RunSteps);

    /// <summary>Runs every step here and now; returns how many finished without an exception.</summary>
    internal static int RunSteps()
    {
        int done = 0;
        foreach (var step in Steps)
        {
            try
            {
                step();
                done++;
            }
            catch (Exception)
            {
                // Nothing depends on the warm-up.
            }
        }
        return done;
    }

    internal static int StepCount => Steps.Length;

    // A row the parser skipped would leave the table's dictionary unused: that is a failed step.
    private static void Table<T>(Func<string, T> parse) where T : ICSV
    {
        var table = CSVParsedTable.Parse(TableText, parse, "warm-up");
        if (table.Reports.Count > 0)
        {
            throw new InvalidOperationException(table.Reports[0]);
        }
    }

    private static object? NoResources(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.None;
        return null;
    }
}
