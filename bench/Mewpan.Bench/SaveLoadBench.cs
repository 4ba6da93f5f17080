/*
 * Compares saving and loading a player record on disk with a JSON round trip of the same record in
 * memory. Run fills the static CSV tables through PutTables and Put, points DataManager at a
 * temporary folder, then times each operation with Timing.MedianMs. The tables must be filled
 * before a PlayerData is created, since a new record draws on them. Both the tables and the save
 * path are static state, and only the path is reset at the end.
 */
using System.Text;
using Kiln;
using Kiln.App;

namespace Mewpan.Bench;

/// <summary>
/// Saving and loading a record of 1,000 items through the save file (flushed, atomically replaced,
/// logged), against System.Text.Json writing and reading the same record in memory.
/// </summary>
public static class SaveLoadBench
{
    private const int ItemsPerList = 200;

    public static void Run()
    {
        _ = new Engine();
        string folder = Path.Combine(Path.GetTempPath(), "mewpan-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            PutTables();
            // Set before Init and the first save so that the benchmark writes in its own temporary
            // folder.
            DataManager.save_path = Path.Combine(folder, DataManager.FileName);
            var record = new PlayerData();
            int items = record.cat_data.Count + record.clothe_data.Count + record.pot_data.Count + record.plate_data.Count + record.food_data.Count;
            var dm = DataManager.Init();
            dm.SaveData(record);
            int bytes = Encoding.UTF8.GetByteCount(Json.ToJson(record));

            double memoryMs = Timing.MedianMs(() => Json.FromJson<PlayerData>(Json.ToJson(record)));
            double saveMs = Timing.MedianMs(() => dm.SaveData(record));
            double loadMs = Timing.MedianMs(() => dm.LoadData());
            double both = saveMs + loadMs;
            double newMs = Timing.MedianMs(() => new PlayerData());
            // Serialized once outside the timer, so the next measurement covers reading alone.
            string text = Json.ToJson(record);
            double readMs = Timing.MedianMs(() => Json.FromJson<PlayerData>(text));

            Console.WriteLine($"player record with {items} items, {bytes / 1024} KiB of JSON");
            Timing.Report("System.Text.Json write + read in memory (baseline)", memoryMs, memoryMs);
            Timing.Report("DataManager.SaveData (durable, atomic)", saveMs, memoryMs);
            Timing.Report("DataManager.LoadData", loadMs, memoryMs);
            Timing.Report("save + load", both, memoryMs);
            Timing.Report("  of which: a new record from the tables", newMs, memoryMs);
            Timing.Report("  of which: System.Text.Json read alone", readMs, memoryMs);
        }
        finally
        {
            // Runs even when a benchmark throws, so the static path does not go on naming a folder
            // that is about to be deleted.
            DataManager.save_path = null!;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void PutTables()
    {
        // The D4 format pads the row number: i = 3 gives id 20003. Every third row carries NULL in
        // place of LV, which makes 66 of the 200 rows.
        Put(GameData.CatCSV, "2", i => $"2{i:D4},b,m,20,50,30,2,2=3,2=3,1,1,100,{(i % 3 == 0 ? "NULL" : "LV")},{i},icon,{i},5001=5002,10,v", GameCSVParse.ParseCatCSV);
        Put(GameData.ClotheCSV, "3", i => $"3{i:D4},b,m,k,COIN,{i},icon,{i},5", GameCSVParse.ParseClotheCSV);
        Put(GameData.PotCSV, "1", i => $"1{i:D4},m,1,0.2,0.6,1,COIN,{i},icon,{i},5", GameCSVParse.ParsePotCSV);
        Put(GameData.PlateCSV, "4", i => $"4{i:D4},m,1,LV,{i},icon,{i},5", GameCSVParse.ParseCatPlateCSV);
        Put(GameData.FoodCSV, "5", i => $"5{i:D4},n,p,1,5,Draw,,icon,{i},5", GameCSVParse.ParseFoodCSV);
        // Only rows 1 to 7 have content; the other 193 are blank lines, which the table reader is
        // given as well.
        Put(GameData.SignCSV, "8", i => i <= 7 ? $"8{i:D4},{i},COIN,0,50,COIN,0,100" : "", GameCSVParse.ParseSignCSV);
    }

    private static void Put<T>(string key, string _, Func<int, string> row, Func<string, T> parse) where T : ICSV
    {
        // The data rows start on the second line, below a heading line.
        var text = new StringBuilder("header\n");
        for (int i = 1; i <= ItemsPerList; i++)
        {
            text.Append(row(i)).Append('\n');
        }
        var table = new CSVData<T>();
        table.SetData(text.ToString(), parse, key);
        // Assigning by key replaces a table already stored under that name.
        CSVManager.Init().csv_data[key] = table;
    }
}
