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

    /// <summary>Starts loading one of the ten files (see <see cref="Files"/>).</summary>
    public static void Load(string file, Action? cb, Action<string>? failed = null)
    {
        var m = CSVManager.Init();
        string p = ResConfig.ResPath + file;
        switch (file)
        {
            case "CSV/Lv.csv": m.CSVLoad(p, GameData.LvCSV, GameCSVParse.ParseLvCSV, cb, failed); break;
            case "CSV/PotData.csv": m.CSVLoad(p, GameData.PotCSV, GameCSVParse.ParsePotCSV, cb, failed); break;
            case "CSV/CatData.csv": m.CSVLoad(p, GameData.CatCSV, GameCSVParse.ParseCatCSV, cb, failed); break;
            case "CSV/ClotheData.csv": m.CSVLoad(p, GameData.ClotheCSV, GameCSVParse.ParseClotheCSV, cb, failed); break;
            case "CSV/CatPlateData.csv": m.CSVLoad(p, GameData.PlateCSV, GameCSVParse.ParseCatPlateCSV, cb, failed); break;
            case "CSV/FoodData.csv": m.CSVLoad(p, GameData.FoodCSV, GameCSVParse.ParseFoodCSV, cb, failed); break;
            case "CSV/CatProcessData.csv": m.CSVLoad(p, GameData.CatProcessCSV, GameCSVParse.ParseCatProcessCSV, cb, failed); break;
            case "CSV/GaChaData.csv": m.CSVLoad(p, GameData.GaChaCSV, GameCSVParse.ParseGaChaCSV, cb, failed); break;
            case "CSV/RankData.csv": m.CSVLoad(p, GameData.RankCSV, GameCSVParse.ParseRankCSV, cb, failed); break;
            case "CSV/SignDayData.csv": m.CSVLoad(p, GameData.SignCSV, GameCSVParse.ParseSignCSV, cb, failed); break;
            default: throw new ArgumentException($"'{file}' is not one of the ten tables", nameof(file));
        }
    }
}
