namespace Mewpan;

/// <summary>Loads the ten tables under their keys, each from its file with its row parser.</summary>
public static class GameCSVTables
{
    public const int Count = 10;

    /// <summary>Starts all ten loads; <paramref name="cb"/> is called once per table that loads.</summary>
    public static void LoadAll(Action? cb)
    {
        var m = CSVManager.Init();
        string p = ResConfig.ResPath;
        m.CSVLoad(p + "CSV/Lv.csv", GameData.LvCSV, GameCSVParse.ParseLvCSV, cb);
        m.CSVLoad(p + "CSV/PotData.csv", GameData.PotCSV, GameCSVParse.ParsePotCSV, cb);
        m.CSVLoad(p + "CSV/CatData.csv", GameData.CatCSV, GameCSVParse.ParseCatCSV, cb);
        m.CSVLoad(p + "CSV/ClotheData.csv", GameData.ClotheCSV, GameCSVParse.ParseClotheCSV, cb);
        m.CSVLoad(p + "CSV/CatPlateData.csv", GameData.PlateCSV, GameCSVParse.ParseCatPlateCSV, cb);
        m.CSVLoad(p + "CSV/FoodData.csv", GameData.FoodCSV, GameCSVParse.ParseFoodCSV, cb);
        m.CSVLoad(p + "CSV/CatProcessData.csv", GameData.CatProcessCSV, GameCSVParse.ParseCatProcessCSV, cb);
        m.CSVLoad(p + "CSV/GaChaData.csv", GameData.GaChaCSV, GameCSVParse.ParseGaChaCSV, cb);
        m.CSVLoad(p + "CSV/RankData.csv", GameData.RankCSV, GameCSVParse.ParseRankCSV, cb);
        m.CSVLoad(p + "CSV/SignDayData.csv", GameData.SignCSV, GameCSVParse.ParseSignCSV, cb);
    }
}
