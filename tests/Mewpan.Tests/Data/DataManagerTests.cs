/*
 * Exercises saving and loading of the player record through DataManager against real files in a
 * temporary GameDataScope folder. A typical test saves one or more records, damages, removes or
 * replaces the main file or its backup, then loads through Fresh() as a new start of the game
 * would and checks both the record and what is left on disk. DataManager is a static singleton, so
 * state carries over between calls until Fresh() drops it. Tables must be in place before a
 * PlayerData is built, because its row lists are filled from them. The log captured by the scope
 * is part of the checked behaviour, including exact Chinese message texts.
 */
using System.Text.Json;
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the scope's folder and log exist
    /// by the time the tables are put in.
    /// </summary>
    private readonly GameDataScope _scope = new();

    public DataManagerTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Imitates a restart: clearing the static instance makes Init() build another manager, so a
    /// following LoadData has to get its answer from disk rather than from memory.
    /// </summary>
    private static DataManager Fresh()
    {
        DataManager.dm = null;
        return DataManager.Init();
    }

    /// <summary>
    /// Saves the same record once per amount. Each save turns the previous file into the backup, so
    /// (10, 20) leaves 20 in the main file and 10 in the backup; a later result of 10 therefore
    /// proves the backup was used.
    /// </summary>
    private PlayerData SavedWithCoins(params int[] coins)
    {
        var p = new PlayerData();
        foreach (int c in coins)
        {
            p.catcoin = c;
            DataManager.Init().SaveData(p);
        }
        return p;
    }

    /// <summary>
    /// Directory.GetFiles returns files and not folders, so tests that put a folder in a file's
    /// place must look for its moved copy with GetDirectories.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(_scope.Folder.Path, "*.damaged-*");

    [Theory]
    [InlineData("{\"cur_lv\":3,\"role_name\":\"Mia 猫\"}", "{\"cur_lv\":3,\"role_name\":\"Mia 猫\"}")]
    [InlineData("{\"cur_lv\":3}\n保存 forged line", "{\"cur_lv\":3}\\u000a保存 forged line")]
    [InlineData("PK\u0003\u0004\u0000\u001b[2J", "PK\\u0003\\u0004\\u0000\\u001b[2J")]
    public void A_read_file_goes_into_the_log_on_one_line_with_its_control_characters_escaped(string read, string logged)
        => Assert.Equal(logged, DataManager.Loggable(read));

    /// <summary>
    /// With ten characters over the limit, the first LoggedReadMax are kept and the tail states how
    /// many were dropped, here 10.
    /// </summary>
    [Fact]
    public void A_huge_read_file_is_logged_cut_short()
    {
        var logged = DataManager.Loggable(new string('x', DataManager.LoggedReadMax + 10));
        Assert.StartsWith(new string('x', DataManager.LoggedReadMax), logged);
        Assert.EndsWith("(10 more characters)", logged);
    }

    [Fact]
    public void A_first_start_creates_the_file_and_a_second_start_reads_it_back()
    {
        Assert.Same(DataManager.Init(), DataManager.Init());
        var (created, isNew) = DataManager.Init().LoadData();
        Assert.True(isNew);
        Assert.True(File.Exists(_scope.SavePath));
        string text = File.ReadAllText(_scope.SavePath);
        // This compares whole log entries, not parts of them: the prefix must be followed directly
        // by the complete file text. The read entry further down works the same way, with a
        // literal dollar sign after its prefix.
        Assert.Contains("保存" + text, _scope.Log.Logs);

        created.open_app_count += 1;
        created.last_open_time = 1_700_000_000_000;
        DataManager.Init().SaveData(created);
        string saved = File.ReadAllText(_scope.SavePath);

        var (loaded, again) = Fresh().LoadData();
        Assert.False(again);
        // Serialising the loaded record and comparing it with the file text covers all saved
        // fields at once, so a field lost in loading shows up without an assertion of its own.
        Assert.Equal(saved, Json.ToJson(loaded));
        Assert.Equal((1, 1_700_000_000_000L), (loaded.open_app_count, loaded.last_open_time));
        Assert.Contains("读取$" + saved, _scope.Log.Logs);
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void The_file_holds_every_field_in_declaration_order_and_round_trips()
    {
        // The values are chosen to expose losses: quotes and Chinese text need correct escaping,
        // the empty string in select_cat must keep its place, 5_000_000_000 does not fit an int,
        // and a sound_volume of 0 must still be written.
        var p = new PlayerData
        {
            version = "1.0.1", role_uid = "u-1", role_name = "名字 \"q\"", role_icon_sno = "2002", is_bind_fb = true, is_bind_google = true,
            fb_account_name = "fb", google_account_name = "g", cur_lv = 4, unlock_lv = 5, finish_all_lv = true, catcoin = 77,
            select_cat = new() { "2003", "", "2001" }, pot_serial_no = "1002", plate_serial_no = "4002", food_serial_no = "5002",
            gacha_data = new() { "3002", "0" }, gacha_count = 2, ad_click_time = 5_000_000_000, ad_finish_count = 3,
            last_open_time = 1_700_000_000_001, last_close_time = 1_700_000_000_002, open_app_count = 9, last_sign_time = 1_700_000_000_003,
            tutorial_progress = 27, last_gacha_time = 1_700_000_000_004, sound_volume = 0, sfx_volume = 0.5f,
        };
        // Index 1 exists without adding anything, because a new record already has one entry per
        // cat in the small tables.
        p.cat_data[1].group_value = 12;
        p.cat_data[1].close_value = 6;
        p.cat_data[1].wear_cloth_serial_no = "3002";
        p.sign_data[0].is_sign = true;
        DataManager.Init().SaveData(p);
        string text = File.ReadAllText(_scope.SavePath);

        using var doc = JsonDocument.Parse(text);
        // The sequence comparison fixes names, order and number of fields together. Adding,
        // renaming or moving a saved field in PlayerData makes this fail until the list is changed
        // to match.
        Assert.Equal(new[]
        {
            "version", "role_uid", "role_name", "role_icon_sno", "is_bind_fb", "is_bind_google", "fb_account_name", "google_account_name",
            "cur_lv", "unlock_lv", "finish_all_lv", "catcoin", "select_cat", "pot_serial_no", "plate_serial_no", "food_serial_no",
            "cat_data", "clothe_data", "pot_data", "plate_data", "food_data", "gacha_data", "gacha_count", "ad_click_time",
            "ad_finish_count", "last_open_time", "last_close_time", "open_app_count", "sign_data", "last_sign_time",
            "tutorial_progress", "last_gacha_time", "sound_volume", "sfx_volume",
        }, doc.RootElement.EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "serial_no", "unlock", "wear_cloth_serial_no", "group_value", "close_value" },
            doc.RootElement.GetProperty("cat_data")[0].EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "serial_no", "unlock" }, doc.RootElement.GetProperty("pot_data")[0].EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "serial_no", "sign_day", "is_sign", "is_ad_sign" }, doc.RootElement.GetProperty("sign_data")[0].EnumerateObject().Select(o => o.Name));
        // The record must stay on one line in the file; the escaped form of a newline inside a
        // value would not trip this check.
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain("Score", text);

        var (loaded, created) = Fresh().LoadData();
        Assert.False(created);
        Assert.Equal(text, Json.ToJson(loaded));
    }

    [Fact]
    public void A_save_cut_short_at_any_step_leaves_the_old_or_the_new_record()
    {
        SavedWithCoins(10, 20);
        var counting = new CrashingSaveFiles(int.MaxValue);
        DataManager.Init().Files = counting;
        DataManager.Init().SaveData(new PlayerData { catcoin = 30 });
        int steps = counting.Steps;
        Assert.True(steps >= 2);

        // Runs one round past the last failing step. If a save takes 3 steps, limits 0, 1 and 2
        // interrupt it and limit 3 lets it finish.
        for (int step = 0; step <= steps; step++)
        {
            // The save of 40 must complete on the real disk, so that the save of 50 is the one
            // interrupted and 40 is the known old record.
            DataManager.Init().Files = AppFiles.Disk;
            DataManager.Init().SaveData(new PlayerData { catcoin = 40 });
            DataManager.Init().Files = new CrashingSaveFiles(step);
            DataManager.Init().SaveData(new PlayerData { catcoin = 50 });

            var (loaded, created) = Fresh().LoadData();
            Assert.False(created);
            Assert.Contains(loaded.catcoin, new[] { 40, 50 });
            Assert.Empty(DamagedCopies());
            // Stricter than the check for 40 or 50: the new record counts only once the whole save
            // has gone through, and an interruption at any earlier step gives back the old one.
            Assert.Equal(step == steps ? 50 : 40, loaded.catcoin);
        }
    }

    /// <summary>
    /// Covers blank text, JSON cut off midway, text that is not JSON, a value of the wrong type, an
    /// object where a list belongs, and valid JSON whose top level is null or a list. Being
    /// parsable is not enough to be accepted as a record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"version\":\"1.0.0\",\"catcoin\":")]
    [InlineData("this is not json")]
    [InlineData("{\"catcoin\":\"lots\"}")]
    [InlineData("{\"cat_data\":{\"serial_no\":\"2001\"}}")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_loaded(string damaged)
    {
        // The name of the copy carries the time from Clock, so source and zone are both fixed;
        // 2024-05-06 07:08:09 in UTC gives the suffix 20240506-070809.
        Clock.Source = () => new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
        Clock.Zone = TimeZoneInfo.Utc;
        SavedWithCoins(10, 20);
        File.WriteAllText(_scope.SavePath, damaged);

        var (loaded, created) = Fresh().LoadData();

        Assert.False(created);
        Assert.Equal(10, loaded.catcoin);
        string aside = Assert.Single(DamagedCopies());
        Assert.Equal(_scope.SavePath + ".damaged-20240506-070809", aside);
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_scope.Log.Errors, e => e.Contains("存档文件无法读取") && e.Contains(aside));

        // A second start must find a readable record and nothing more to put aside, so the coins
        // are still 10 and the number of copies stays at one.
        var (again, _) = Fresh().LoadData();
        Assert.Equal(10, again.catcoin);
        Assert.Single(DamagedCopies());
    }

    [Fact]
    public void When_neither_the_file_nor_the_backup_can_be_read_a_new_record_is_made_and_both_are_kept()
    {
        SavedWithCoins(10, 20);
        File.WriteAllText(_scope.SavePath, "{broken");
        File.WriteAllText(DataManager.BackupPath, "{also broken");

        var (loaded, created) = Fresh().LoadData();

        Assert.True(created);
        Assert.Equal(0, loaded.catcoin);
        // The contents are sorted before comparing because the order in which the directory lists
        // files is not guaranteed.
        Assert.Equal(new[] { "{also broken", "{broken" }, DamagedCopies().Select(File.ReadAllText).Order());
        // The new record must have been written during the load above, otherwise this next start
        // would report a created record again.
        Assert.False(Fresh().LoadData().created);
    }

    [Fact]
    public void An_older_file_gets_new_record_values_for_missing_fields_and_entries_for_new_rows()
    {
        // Mixes the cases an older file can hold: absent fields, a null text, a null list, a null
        // entry inside a list, a cat the tables do not know, and a field PlayerData does not have.
        // None of them makes the file count as damaged.
        File.WriteAllText(_scope.SavePath,
            "{\"version\":\"0.9\",\"cur_lv\":2,\"unlock_lv\":2,\"catcoin\":7,\"role_name\":null,\"cat_data\":[{\"serial_no\":\"2002\",\"unlock\":true,\"group_value\":5}," +
            "{\"serial_no\":\"2777\",\"unlock\":true},null],\"pot_data\":null,\"extra\":1}");

        var (p, created) = Fresh().LoadData();

        Assert.False(created);
        Assert.Equal((7, "Whiskerden", -1, -1L), (p.catcoin, p.role_name, p.tutorial_progress, p.last_close_time));
        // Missing table rows are added around the saved ones: 2001 goes before 2002, and 2003 to
        // 2005 follow. The unknown 2777 stays behind 2002 instead of being dropped, and the null
        // entry disappears. Plus means unlocked.
        Assert.Equal(new[] { "2001+", "2002+", "2777+", "2003+", "2004-", "2005-" }, p.cat_data.Select(c => c.serial_no + (c.unlock ? "+" : "-")));
        Assert.Equal(5, p.FindCat("2002")!.group_value);
        Assert.Equal("3000", p.FindCat("2002")!.wear_cloth_serial_no);
        Assert.Equal(new[] { "1001", "1002", "1003" }, p.pot_data.Select(x => x.serial_no));
        Assert.Equal(2, p.sign_data.Count);
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void A_save_that_fails_for_a_full_disk_is_logged_and_leaves_the_previous_file()
    {
        SavedWithCoins(10);
        string before = File.ReadAllText(_scope.SavePath);
        // A limit of 0 makes the first file step of the save fail, before anything on disk has
        // changed. SaveData must log that and return without throwing.
        DataManager.Init().Files = new CrashingSaveFiles(0);

        DataManager.Init().SaveData(new PlayerData { catcoin = 99 });

        Assert.Equal(before, File.ReadAllText(_scope.SavePath));
        Assert.Contains(_scope.Log.Errors, e => e.StartsWith("保存失败"));
    }

    /// <summary>
    /// The JSON cases parse but are not accepted as records: {} and the two-field text lack basic
    /// fields, and the longer one has null for cat_data. An empty cat_data list with the same basic
    /// fields is accepted, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("{}")]
    [InlineData("{\"catcoin\":5,\"role_name\":\"x\"}")]
    [InlineData("{\"version\":\"1.0.0\",\"cur_lv\":1,\"unlock_lv\":1,\"catcoin\":5,\"cat_data\":null}")]
    [InlineData("folder")]
    public void A_missing_or_unusable_file_with_a_good_backup_loads_the_backup_and_saves_again(string main)
    {
        SavedWithCoins(10, 20);
        File.Delete(_scope.SavePath);
        if (main == "folder")
        {
            // The file inside makes the folder non-empty, so the later check can tell that it was
            // moved with its contents rather than replaced.
            Directory.CreateDirectory(_scope.SavePath);
            File.WriteAllText(Path.Combine(_scope.SavePath, "inside.txt"), "x");
        }
        else if (main != "missing")
        {
            File.WriteAllText(_scope.SavePath, main);
        }

        var (loaded, created) = Fresh().LoadData();

        Assert.False(created);
        Assert.Equal(10, loaded.catcoin);
        Assert.Contains(_scope.Log.Warnings, w => w.Contains("已从备份恢复存档"));
        // Files and folders are counted together since either may have been in the way. A missing
        // file leaves nothing to keep, so the expected count is 0 there and 1 otherwise.
        Assert.Equal(main == "missing" ? 0 : 1, DamagedCopies().Length + Directory.GetDirectories(_scope.Folder.Path, "*.damaged-*").Length);
        if (main == "folder")
        {
            Assert.True(File.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(_scope.Folder.Path, "*.damaged-*")), "inside.txt")));
        }
        // Recovery must also leave the paths usable: a folder still sitting at the save path would
        // make this save fail.
        loaded.catcoin = 30;
        Fresh().SaveData(loaded);
        Assert.DoesNotContain(_scope.Log.Errors, e => e.StartsWith("保存失败"));
        Assert.Equal(30, Fresh().LoadData().data.catcoin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_in_the_backups_place_is_moved_aside_so_saves_keep_working(bool mainExists)
    {
        SavedWithCoins(10);
        if (!mainExists)
        {
            File.Delete(_scope.SavePath);
        }
        Directory.CreateDirectory(DataManager.BackupPath);
        File.WriteAllText(Path.Combine(DataManager.BackupPath, "inside.txt"), "x");

        var (loaded, _) = Fresh().LoadData();
        // With the main file gone and a folder as backup there is no record to read, so a new one
        // with 0 coins is made; otherwise the main file still gives 10.
        Assert.Equal(mainExists ? 10 : 0, loaded.catcoin);
        loaded.catcoin = 30;
        // Two saves are needed: the second has the file from the first to keep as backup, so it
        // reaches the place the folder had blocked.
        Fresh().SaveData(loaded);
        loaded.catcoin = 40;
        Fresh().SaveData(loaded);

        Assert.DoesNotContain(_scope.Log.Errors, e => e.StartsWith("保存失败"));
        Assert.Equal(40, Fresh().LoadData().data.catcoin);
        Assert.True(File.Exists(DataManager.BackupPath));
        string aside = Assert.Single(Directory.GetDirectories(_scope.Folder.Path, "*.bak.damaged-*"));
        Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
    }

    /// <summary>
    /// Sets the lower limit for a valid record: version, both level fields, coins and a cat list,
    /// which may be empty. Requiring more would turn old saves into damaged ones.
    /// </summary>
    [Fact]
    public void A_record_holding_only_the_first_versions_fields_is_still_a_record()
    {
        File.WriteAllText(_scope.SavePath, "{\"version\":\"0.1\",\"cur_lv\":3,\"unlock_lv\":4,\"catcoin\":9,\"cat_data\":[]}");

        var (p, created) = Fresh().LoadData();

        Assert.False(created);
        Assert.Equal((3, 4, 9), (p.cur_lv, p.unlock_lv, p.catcoin));
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void Huge_or_malformed_texts_in_the_file_are_cut_and_never_reach_the_next_save()
    {
        string huge = new('n', 1_000_000);
        var p = new PlayerData();
        // The replacements match the exact text of a new record's defaults, so they must be kept
        // in step with PlayerData.
        File.WriteAllText(_scope.SavePath, Json.ToJson(p)
            .Replace("\"role_name\":\"Whiskerden\"", $"\"role_name\":\"{huge}\"")
            .Replace("\"role_uid\":\"\"", $"\"role_uid\":\"{huge}\"")
            .Replace("\"pot_serial_no\":\"1001\"", $"\"pot_serial_no\":\"{huge}\"")
            .Replace("\"food_serial_no\":\"5001\"", "\"food_serial_no\":\"../../x\"")
            .Replace("\"gacha_data\":[]", $"\"gacha_data\":[\"3002\",\"{huge}\"]"));

        var (loaded, created) = Fresh().LoadData();
        Fresh().SaveData(loaded);

        Assert.False(created);
        // Free texts are cut to their maximum length, while serial numbers that do not hold up
        // fall back to the default item, since part of a serial number would be of no use. In
        // gacha_data the bad entry becomes "0" and keeps its position.
        Assert.Equal(new string('n', PlayerData.RoleNameMaxLength), loaded.role_name);
        Assert.Equal(PlayerData.AccountTextMaxLength, loaded.role_uid.Length);
        Assert.Equal(("1001", "5001"), (loaded.pot_serial_no, loaded.food_serial_no));
        Assert.Equal(new[] { "3002", "0" }, loaded.gacha_data);
        Assert.True(new FileInfo(_scope.SavePath).Length < 10_000);
        Assert.Contains(_scope.Log.Warnings, w => w.Contains("过长"));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(5, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(3, -5, -2)]
    public void Counters_stop_at_their_ends_instead_of_wrapping(int value, int amount, int expected)
    {
        // Plain int addition would turn int.MaxValue + 1 into int.MinValue; here it stays at
        // int.MaxValue. Sums in range are untouched, so 3 and -5 give -2 and the count may go
        // below zero.
        Assert.Equal(expected, PlayerData.AddCapped(value, amount));
        // The long version is tried one short of the end that matches the sign of value, with a
        // step of 2, so an uncapped sum would wrap by one.
        Assert.Equal(value >= 0 ? long.MaxValue : long.MinValue, PlayerData.AddCapped(value >= 0 ? long.MaxValue - 1 : long.MinValue + 1, value >= 0 ? 2L : -2L));
        var p = new PlayerData { catcoin = value };
        p.AddCoin(amount);
        Assert.Equal(expected, p.catcoin);
    }
}
