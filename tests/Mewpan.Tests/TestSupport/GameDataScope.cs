using Kiln;
using Kiln.App;

namespace Mewpan.Tests.TestSupport;

/// <summary>
/// A fresh engine and a clean slate of the game's static data (tables, tuning values, save path,
/// clock) for one test, put back afterwards.
/// </summary>
public sealed class GameDataScope : IDisposable
{
    public GameDataScope()
    {
        Engine = new Engine();
        Folder = new TempFolder();
        CSVManager.csv_msg = null;
        DataManager.dm = null;
        DataManager.save_path = Folder.File(DataManager.FileName);
        GameData.ResetSetting();
        GameData.player_data = null!;
        Log = new LogCapture();
    }

    public Engine Engine { get; }

    public TempFolder Folder { get; }

    public LogCapture Log { get; }

    public string SavePath => DataManager.save_path;

    /// <summary>Registers a table built from CSV text, as a finished load would.</summary>
    public static CSVData<T> PutTable<T>(string key, string text, Func<string, T> parse) where T : ICSV
    {
        var table = new CSVData<T>();
        table.SetData(text, parse, key);
        CSVManager.Init().csv_data[key] = table;
        return table;
    }

    /// <summary>Loads the ten shipped tables through the table loader, stepping frames until all have reported.</summary>
    public void LoadContentTables()
    {
        int done = 0;
        GameCSVTables.LoadAll(() => done++);
        for (int frame = 0; frame < 10 && done < GameCSVTables.Count; frame++)
        {
            Engine.Frame(1f / 60);
        }
        Assert.True(done == GameCSVTables.Count, $"{done} of {GameCSVTables.Count} tables loaded; errors: {string.Join(" | ", Log.Errors)}");
    }

    public void Dispose()
    {
        Log.Dispose();
        CSVManager.csv_msg = null;
        DataManager.dm = null;
        DataManager.save_path = null!;
        GameData.ResetSetting();
        GameData.player_data = null!;
        Clock.UseSystem();
        Engine.Shutdown();
        Folder.Dispose();
    }
}
