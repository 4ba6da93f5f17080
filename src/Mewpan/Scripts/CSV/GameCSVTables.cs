namespace Mewpan;

/// <summary>Loads the ten tables under their keys, each from its file with its row parser.</summary>
public static class GameCSVTables
{
    public const int Count = 10;

    /// <summary>The ten files, inside the configuration package under the resource root.</summary>
    public static readonly string[] Files =
    {
        "CSV/Lv.csv", "CSV/PotData.csv", "CSV/CatData.csv", "CSV/ClotheData.csv", "CSV/CatPlateData.csv",
        "CSV/FoodData.csv", "CSV/CatProcessData.csv", "CSV/GaChaData.csv", "CSV/RankData.csv", "CSV/SignDayData.csv",
    };

    /// <summary>
    /// Starts all ten loads; <paramref name="cb"/> is called once per table that loads and
    /// <paramref name="failed"/> with the full address of each one that does not.
    /// </summary>
    public static void LoadAll(Action? cb, Action<string>? failed = null)
    {
        foreach (string file in Files)
        {
            Load(file, cb, failed);
        }
    }

    /// <summary>
    /// Starts reading and parsing all ten on workers; the <see cref="LoadAll"/> that follows
    /// installs them (see <see cref="CSVManager.LoadAhead{T}"/>).
    /// </summary>
    public static void LoadAllAhead()
    {
        foreach (string file in Files)
        {
            Start(file, ahead: true, null, null);
        }
    }

    /// <summary>Starts loading one of the ten files (see <see cref="Files"/>).</summary>
    public static void Load(string file, Action? cb, Action<string>? failed = null) => Start(file, ahead: false, cb, failed);

    private static void Start(string file, bool ahead, Action? cb, Action<string>? failed)
    {
        var m = CSVManager.Init();
        string p = ResConfig.ResPath + file;
        switch (file)
        {
            case "CSV/Lv.csv": Go(m, p, GameData.LvCSV, GameCSVParse.ParseLvCSV, ahead, cb, failed); break;
            case "CSV/PotData.csv": Go(m, p, GameData.PotCSV, GameCSVParse.ParsePotCSV, ahead, cb, failed); break;
            case "CSV/CatData.csv": Go(m, p, GameData.CatCSV, GameCSVParse.ParseCatCSV, ahead, cb, failed); break;
            case "CSV/ClotheData.csv": Go(m, p, GameData.ClotheCSV, GameCSVParse.ParseClotheCSV, ahead, cb, failed); break;
            case "CSV/CatPlateData.csv": Go(m, p, GameData.PlateCSV, GameCSVParse.ParseCatPlateCSV, ahead, cb, failed); break;
            case "CSV/FoodData.csv": Go(m, p, GameData.FoodCSV, GameCSVParse.ParseFoodCSV, ahead, cb, failed); break;
            case "CSV/CatProcessData.csv": Go(m, p, GameData.CatProcessCSV, GameCSVParse.ParseCatProcessCSV, ahead, cb, failed); break;
            case "CSV/GaChaData.csv": Go(m, p, GameData.GaChaCSV, GameCSVParse.ParseGaChaCSV, ahead, cb, failed); break;
            case "CSV/RankData.csv": Go(m, p, GameData.RankCSV, GameCSVParse.ParseRankCSV, ahead, cb, failed); break;
            case "CSV/SignDayData.csv": Go(m, p, GameData.SignCSV, GameCSVParse.ParseSignCSV, ahead, cb, failed); break;
            default: throw new ArgumentException($"'{file}' is not one of the ten tables", nameof(file));
        }
    }

    private static void Go<T>(CSVManager m, string path, string key, Func<string, T> parse, bool ahead, Action? cb, Action<string>? failed) where T : ICSV
    {
        if (ahead)
        {
            m.LoadAhead(path, parse);
        }
        else
        {
            m.CSVLoad(path, key, parse, cb, failed);
        }
    }
}
