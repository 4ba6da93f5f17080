namespace Mewpan;

/// <summary>
/// First uses the boot's finishing stage would otherwise pay on the main thread (the serializer's
/// set-up for writing the record, the tuning asset and the login's answers, the XML reader, the
/// system's random source, the first reads of the tables), made on a worker while the boot waits
/// for the SDKs; the record itself is read ahead by <see cref="DataManager.ReadAhead"/>. Touches no
/// game state; a step that fails only leaves its cost where it was.
/// </summary>
public static class BootWarmUp
{
    private static readonly Action[] Steps =
    {
        // A record is made only once the tables are in: this one never ran its constructor.
        static () => Json.ToJson(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(PlayerData))),
        static () => Json.FromJson<GameSetting>(Json.ToJson(new GameSetting())),
        // The silent login's answer and the bind record read right after it.
        static () => Json.FromJson<UserInfo>(Json.ToJson(new UserInfo())),
        static () => Json.FromJson<BindInfo>(Json.ToJson(new BindInfo())),
        static () => System.Xml.Linq.XDocument.Parse("<?xml version=\"1.0\" encoding=\"utf-8\"?><resources><string name=\"a\">b</string></resources>"),
        static () => System.Security.Cryptography.RandomNumberGenerator.GetBytes(16),
        // The record's completion from the tables and the menu's cats read these tables first.
        static () => WarmTable<CatDataCSV>(),
        static () => WarmTable<ClotheDataCSV>(),
        static () => WarmTable<PotDataCSV>(),
        static () => WarmTable<CatPlateDataCSV>(),
        static () => WarmTable<FoodDataCSV>(),
        static () => WarmTable<SignDataCSV>(),
        static () => WarmTable<CatProcessCSV>(),
        // A package's first load at once checks its table of damaged bundles, a dictionary over bool.
        static () => new System.Collections.Concurrent.ConcurrentDictionary<string, bool>().TryUpdate("", true, false),
    };

    // Rows are value types, so the dictionary code over each row type is not precompiled: its
    // first lookup, key copy and key walk are compiled here on a one-row table of its own.
    private static void WarmTable<T>() where T : struct, ICSV
    {
        var table = new CSVData<T> { data = new Dictionary<string, T> { [""] = default } };
        _ = table.GetData("");
        _ = table.HasData("");
        _ = table.GetKeys().ToArray();
        foreach (string key in table.GetKeys())
        {
            _ = key.Length;
        }
    }

    public static void Start() => WarmUpSteps.Start(Steps);

    /// <summary>Runs every step here and now; returns how many finished without an exception.</summary>
    internal static int RunSteps() => WarmUpSteps.Run(Steps);

    internal static int StepCount => Steps.Length;
}
