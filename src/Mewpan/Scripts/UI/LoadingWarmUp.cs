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

    // Shaped like the game's descriptions (every kind of element they use), so the reader's paths
    // for them are ready too, not only those of a tiny document.
    private const string Component =
        "<component width=\"480\" height=\"150\" extension=\"Button\" name=\"c\"><controller name=\"button\" pages=\"up,down\" />"
        + "<displayList><image name=\"bg\" src=\"ui://WarmUp/i\" width=\"480\" height=\"150\" />"
        + "<loader name=\"icon\" x=\"40\" y=\"28\" width=\"84\" height=\"84\" url=\"ui://WarmUp/i\" fill=\"Scale\" align=\"Center\" valign=\"Middle\" />"
        + "<graph name=\"g\" width=\"10\" height=\"10\" type=\"rect\" fillColor=\"#80000000\"><gearDisplay controller=\"button\" pages=\"1\" /></graph>"
        + "<text name=\"title\" x=\"146\" y=\"14\" width=\"300\" height=\"104\" fontSize=\"50\" color=\"#FFFFFF\" align=\"Center\" singleLine=\"true\" shadow=\"0,3\">"
        + "<gearText controller=\"button\" pages=\"0\" values=\"a|b\" /><gearColor controller=\"button\" pages=\"0\" values=\"#FFFFFF|#000000\" /></text>"
        + "<list name=\"l\" width=\"10\" height=\"10\"><item url=\"ui://WarmUp/c\" /></list></displayList>"
        + "<transition name=\"t\"><item time=\"0\" type=\"XY\" target=\"bg\"><value x=\"0\" y=\"0\" /></item></transition></component>";

    private static readonly string Package =
        "<package name=\"WarmUp\"><image name=\"i\" atlas=\"0\" region=\"0,0,2,2\" size=\"2,2\" scale9=\"0,0,1,1\" />"
        + string.Concat(Enumerable.Repeat(Component, 20)) + "</package>";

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

    public static void Start() => WarmUpSteps.Start(Steps);

    /// <summary>Runs every step here and now; returns how many finished without an exception.</summary>
    internal static int RunSteps() => WarmUpSteps.Run(Steps);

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
