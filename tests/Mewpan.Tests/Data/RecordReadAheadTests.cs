/*
 * Checks that reading the save file ahead of time changes nothing but when the reading happens.
 * PrepareReadAhead returns the work as a delegate; once that has run, LoadData uses its result,
 * unless SaveData has been called in between. The main test starts twice from the same folder,
 * once with and once without the early read, and compares record, log and files. Clock and zone
 * are fixed in the constructor, since a moving time would make the two records differ.
 */
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class RecordReadAheadTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public RecordReadAheadTests()
    {
        SmallTables.Put();
        Clock.Source = () => new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
        Clock.Zone = TimeZoneInfo.Utc;
    }

    public void Dispose() => _scope.Dispose();

    private static DataManager Fresh()
    {
        // The manager is a static instance; clearing it first makes each start independent of what
        // the last one had read.
        DataManager.dm = null;
        return DataManager.Init();
    }

    // What a start leaves: the record, whether it is new, the log and every file of the folder.
    private (string record, bool created, string log, string files) Start(string? main, string? backup, bool readAhead)
    {
        // Clears what the previous start left. Only plain files are expected here, as File.Delete
        // throws on a directory.
        foreach (var path in Directory.GetFileSystemEntries(_scope.Folder.Path))
        {
            File.Delete(path);
        }
        if (main is not null)
        {
            File.WriteAllText(_scope.SavePath, main);
        }
        if (backup is not null)
        {
            File.WriteAllText(DataManager.BackupPath, backup);
        }
        // The log runs on through both starts, so only messages after this point belong to the
        // current one.
        int from = _scope.Log.Messages.Count;
        var dm = Fresh();
        if (readAhead)
        {
            // The worker's part, run here: the stage below finds it done.
            dm.PrepareReadAhead()();
        }
        var (record, created) = dm.LoadData();
        // Read after LoadData, so files it wrote, moved or removed are compared too; sorting makes
        // the listing order irrelevant.
        var files = Directory.GetFiles(_scope.Folder.Path).Order().Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f));
        var log = _scope.Log.Messages.Skip(from).Select(m => $"{m.Type}: {m.Text}");
        return (Json.ToJson(record), created, string.Join("\n", log), string.Join("\n", files));
    }

    private const string Good = "{\"version\":\"1.0.0\",\"cur_lv\":3,\"unlock_lv\":4,\"catcoin\":9,\"role_name\":\"Mia 猫\",\"last_open_time\":5,\"cat_data\":[{\"serial_no\":\"2001\",\"unlock\":true}]}";

    /// <summary>
    /// The pairs are main file and backup: whole, cut off, holding only a few fields, the literal
    /// null, broken, or absent. Where both are whole they differ in role_name, so the record shows
    /// which one was used.
    /// </summary>
    public static TheoryData<string?, string?> Folders => new()
    {
        { Good, null },
        { Good.Replace("Mia 猫", new string('x', 40)), Good },
        { "{\"version\":\"1.0.0\",\"catcoin\":", Good },
        { "{\"version\":\"1.0.0\",\"cur_lv\":1}", null },
        { "null", "{broken" },
        { null, Good },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_start_that_read_ahead_ends_exactly_as_one_that_read_at_its_stage(string? main, string? backup)
    {
        var atStage = Start(main, backup, readAhead: false);
        var ahead = Start(main, backup, readAhead: true);
        Assert.Equal(atStage, ahead);
    }

    [Fact]
    public void The_stage_takes_the_read_made_ahead_unless_a_save_came_after_it()
    {
        File.WriteAllText(_scope.SavePath, Good);
        var dm = Fresh();
        dm.PrepareReadAhead()();
        // Nothing else writes the claimed folder; a changed file shows which read the stage used.
        File.WriteAllText(_scope.SavePath, Good.Replace("\"catcoin\":9", "\"catcoin\":1"));
        Assert.Equal(9, dm.LoadData().data.catcoin);

        dm.PrepareReadAhead()();
        var saved = new PlayerData { catcoin = 42 };
        // The save makes the earlier read stale. If LoadData still used it, the 42 coins just
        // saved would be missing from the result.
        dm.SaveData(saved);
        Assert.Equal(42, dm.LoadData().data.catcoin);
    }

    [Fact]
    public void Lists_a_file_lacks_are_those_of_a_new_record_and_are_not_counted_as_new_entries()
    {
        File.WriteAllText(_scope.SavePath, Good);
        var (p, created) = Fresh().LoadData();
        var fresh = new PlayerData();
        Assert.False(created);
        Assert.Equal(Json.ToJson(fresh.clothe_data), Json.ToJson(p.clothe_data));
        Assert.Equal(Json.ToJson(fresh.sign_data), Json.ToJson(p.sign_data));
        Assert.Equal(Json.ToJson(fresh.food_data), Json.ToJson(p.food_data));
        Assert.NotSame(p.pot_data, p.plate_data);
        // The file's cat_data holds only cat 2001 of the five in the tables, so four are counted
        // as new. The lists missing altogether are filled but not counted.
        Assert.Contains(_scope.Log.Logs, l => l.Contains("存档新增") && l.Contains(" 4 项"));
    }
}
