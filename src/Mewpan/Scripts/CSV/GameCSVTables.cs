namespace Mewpan;

/// <summary>Loads the ten tables under their keys, each from its file with its row parser.</summary>
public static class GameCSVTables
{
    // The resource root of every asset address; the asset-delivery code owns the shared constant.
    internal const string ResPath = "Assets/AssetBundleRes/";

    public const int Count = 10;

    /// <summary>Starts all ten loads; <paramref name="cb"/> is called once per table that loads.</summary>
    public static void LoadAll(Action? cb)
    {
        var m = CSVManager.Init();
        m.CSVLoad(ResPath + "CSV/Lv.csv", GameData.LvCSV, GameCSVParse.ParseLvCSV, cb);
        m.CSVLoad(ResPath + "CSV/PotData.csv", GameData.PotCSV, GameCSVParse.ParsePotCSV, cb);
        m.CSVLoad(ResPath + "CSV/CatData.csv", GameData.CatCSV, GameCSVParse.ParseCatCSV, cb);
        m.CSVLoad(ResPath + "CSV/ClotheData.csv", GameData.ClotheCSV, GameCSVParse.ParseClotheCSV, cb);
        m.CSVLoad(ResPath + "CSV/CatPlateData.csv", GameData.PlateCSV, GameCSVParse.ParseCatPlateCSV, cb);
        m.CSVLoad(ResPath + "CSV/FoodData.csv", GameData.FoodCSV, GameCSVParse.ParseFoodCSV, cb);
        m.CSVLoad(ResPath + "CSV/CatProcessData.csv", GameData.CatProcessCSV, GameCSVParse.ParseCatProcessCSV, cb);
        m.CSVLoad(ResPath + "CSV/GaChaData.csv", GameData.GaChaCSV, GameCSVParse.ParseGaChaCSV, cb);
        m.CSVLoad(ResPath + "CSV/RankData.csv", GameData.RankCSV, GameCSVParse.ParseRankCSV, cb);
        m.CSVLoad(ResPath + "CSV/SignDayData.csv", GameData.SignCSV, GameCSVParse.ParseSignCSV, cb);
    }
}
