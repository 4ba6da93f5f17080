/*
 * Runs whole launches of the game in a temporary folder and checks the boot: when patching starts,
 * how the loading bar fills, which scene opens, which events go out and what the save holds. Tests
 * that need a past call Launch on the same folder first, may edit the save between launches, and
 * then open another BootWorld there. The save file carries the state from one launch to the next.
 * The clock is world.Now, set by the test, so an absence of days takes no real time.
 */
using System.Text.Json.Nodes;
using Kiln.App;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.UI;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

public class GameStartTests
{
    private static Dictionary<string, string> Settings(params (string Name, string Value)[] pairs)
        => pairs.ToDictionary(p => p.Name, p => p.Value);

    private static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    private static string SaveOf(TempFolder folder) => Path.Combine(folder.Path, "data", DataManager.FileName);

    /// <summary>One whole launch: boot to a working scene and the login answer, then quit at <paramref name="close"/>.</summary>
    private static List<string> Launch(TempFolder folder, DateTimeOffset open, DateTimeOffset close, TimeZoneInfo? zone = null)
    {
        // Disposed on return, so the next launch in this folder opens a world of its own and picks
        // up the record from the save.
        using var world = new BootWorld(folder, open, zone: zone);
        world.BootToWorkingScene();
        // Read before the clock moves and the game quits, so the list is about the boot and not
        // about the quit.
        var events = world.NewEvents();
        // Must come before Quit, which stamps the record's close time from this clock.
        world.Now = close;
        world.Quit();
        return events;
    }

    /// <summary>
    /// Patching needs both the advert signal and the account signal. Each case delivers one, shows
    /// that nothing starts, then delivers the other and expects the start.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Patching_Should_StartOnce_OnTheSecondSdkSignal_InEitherOrder(bool advertsFirst)
    {
        using var folder = new TempFolder();
        // Adverts first: the account answers a second later. Account first: the advert signal is held back.
        using var world = new BootWorld(folder, BootWorld.FirstDay, Settings(("MEWPAN_ACCOUNT_LATENCY_MS", advertsFirst ? "1000" : "0")));
        world.LoadBootScene();
        var ad = world.Ad;
        var kit = world.Kit;
        // The advert signal is held back by switching its component off. Once on, it is delivered
        // within one frame, seen by openad_succ turning null.
        ad.enabled = advertsFirst;

        if (advertsFirst)
        {
            world.Frames(1);
            Assert.Null(ad.openad_succ);
        }
        else
        {
            // The callback turns null when the account signal has been delivered, so waiting for
            // null waits for the signal.
            world.Until(() => kit.callback is null, "the account signal");
        }
        // Ten frames with one signal in and the other outstanding give a start that came too early
        // time to show itself.
        world.Frames(10);
        Assert.Equal(0, world.PatchOperations);

        if (advertsFirst)
        {
            world.Until(() => kit.callback is null, "the account signal");
        }
        else
        {
            ad.enabled = true;
            world.Frames(1);
            Assert.Null(ad.openad_succ);
        }
        // Two operations are one for DefaultPackage and one for ConfigPackage. A second start
        // would push the count higher.
        Assert.Equal(2, world.PatchOperations);

        world.UntilWorkingScene();
        Assert.Single(world.Logs, l => l == "Package DefaultPackage patch done !");
        Assert.Single(world.Logs, l => l == "Package ConfigPackage patch done !");
        Assert.Equal(1, world.ReadSave().open_app_count);
    }

    /// <summary>
    /// The table loads finish in the order asked, in reverse and shuffled, and the bar must read
    /// the same after each release in all three cases.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 4, 9, 0, 7, 2, 5, 8, 1, 6, 3 })]
    public void ElevenLoads_Should_FillTheBarInElevenths_AndFinishOnce_WhateverTheOrder(int[] order)
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        var tables = new HeldCSVFileSource();
        // Put in place before the boot scene loads, because the boot asks this source for its
        // tables.
        CSVManager.Init().FileSource = tables;
        world.LoadBootScene();
        Assert.Equal(0f, world.Bar.fillAmount);

        world.Until(() => tables.ReadyCount == GameCSVTables.Count, "the ten tables loaded and held");
        // Ten of the eleven loads are the held tables. The remaining one has finished by now, so
        // the bar stands at 1/11 before any table is released.
        Assert.Equal(1f / 11, world.Bar.fillAmount);
        var bar = new List<float>();
        foreach (int table in order)
        {
            // Checked before each release, the tenth included, so the player record may appear
            // only once the last table is in.
            Assert.Null(GameData.player_data);
            tables.Release(table);
            bar.Add(world.Bar.fillAmount);
        }

        // Range(2, 10) counts 2 to 11: the first release moves the bar from 1/11 to 2/11 and the
        // tenth brings it to 11/11, which is 1.
        Assert.Equal(Enumerable.Range(2, 10).Select(n => n / 11f), bar);
        Assert.Equal(1f, world.Bar.fillAmount);
        Assert.NotNull(GameData.player_data);
        world.UntilWorkingScene();
        Assert.Equal(1, world.ReadSave().open_app_count);
    }

    [Fact]
    public void FirstLaunch_Should_CreateTheRecord_AndEnterLevelOne_BehindTheLoadingPage()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();

        Assert.Equal("OutPutScene", world.ActiveScene);
        var save = world.ReadSave();
        Assert.Equal(1, save.open_app_count);
        Assert.Equal(Ms(BootWorld.FirstDay), save.last_open_time);
        // A record that has not yet been through a quit holds -1 here, not a time.
        Assert.Equal(-1, save.last_close_time);
        Assert.DoesNotContain(world.NewEvents(), e => e is "SubmitApplication" or "fb_mobile_achievement_unlocked" or "fb_mobile_content_view");

        // The first launch goes straight into the level, so the loading page, the GameManager and
        // the running game must all hold the same page object.
        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        Assert.True(loading.IsOpen);
        Assert.Same(loading, GameManager.Init().loadingui);
        var runtime = BootWorld.Find<RunTimeGame>("RunTimeGame");
        Assert.Same(runtime, GameManager.Init().game);
        Assert.Same(loading, runtime.loadingui);
        Assert.Equal(1, GameData.Cur_Lv);

        // The pages draw over the level: the stage camera rides on the scene camera.
        var stage = StageCamera.Ensure();
        Assert.Equal(CameraRenderType.Overlay, stage.renderType);
        Assert.Equal("Main Camera", Camera.main!.name);
        Assert.Equal(new[] { stage }, Camera.main.cameraStack);
        Assert.Contains("Stage Camera      Overlay", world.Logs);
    }

    [Fact]
    public void LaterLaunch_Should_ReadTheRecord_SetBothVolumes_AndOpenTheMenu()
    {
        using var folder = new TempFolder();
        Launch(folder, BootWorld.FirstDay, BootWorld.FirstDay.AddMinutes(5));
        // Edited while no world is open, so the next boot reads the changes. The two volumes
        // differ, so swapping them would fail, and 0.25 and 0.5 are exact in binary, so they can
        // be compared without a tolerance.
        BootWorld.EditSave(SaveOf(folder), "sound_volume", 0.25);
        BootWorld.EditSave(SaveOf(folder), "sfx_volume", 0.5);

        using var world = new BootWorld(folder, BootWorld.FirstDay.AddHours(1));
        world.BootToWorkingScene();

        Assert.Equal("Main", world.ActiveScene);
        Assert.Contains(world.Logs, l => l.StartsWith("读取$", StringComparison.Ordinal));
        Assert.Equal(2, world.ReadSave().open_app_count);
        Assert.Equal(0.25f, GameSoundManager.sound!.bgm_source.volume);
        Assert.Equal(0.5f, GameSoundManager.sound.sfx_source.volume);
        // From the second launch the game opens the menu, so neither a running level nor its
        // loading page may exist.
        Assert.Null(GameObject.Find("RunTimeGame"));
        Assert.Null(GameManager.Init().loadingui);
    }

    /// <summary>
    /// A fixed offset with no daylight saving rules, built here so that the result does not depend
    /// on the zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo EastEight = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>
    /// The windows are open at their edges: exactly 24 h (86,400,000 ms) sends nothing, while one
    /// millisecond more sends SubmitApplication. 60 h falls in the next window, exactly 72 h
    /// (259,200,000 ms) in none, five days in the last, and eight days is past them all. The 8-hour
    /// zone repeats two cases because the absence must be counted in elapsed time and not in local
    /// dates.
    /// </summary>
    [Theory]
    [InlineData(36 * 3600_000L, 0, "SubmitApplication")]
    [InlineData(36 * 3600_000L, 8, "SubmitApplication")]
    [InlineData(86_400_000L, 0, null)]
    [InlineData(86_400_000L, 8, null)]
    [InlineData(86_400_001L, 0, "SubmitApplication")]
    [InlineData(60 * 3600_000L, 0, "fb_mobile_achievement_unlocked")]
    [InlineData(259_200_000L, 0, null)]
    [InlineData(5 * 86_400_000L, 0, "fb_mobile_content_view")]
    [InlineData(8 * 86_400_000L, 0, null)]
    public void SecondLaunch_Should_SendTheReturnEvent_OfTheWindowTheAbsenceFallsIn(long absenceMs, int zoneHours, string? expected)
    {
        using var folder = new TempFolder();
        var zone = zoneHours == 0 ? TimeZoneInfo.Utc : EastEight;
        var closed = BootWorld.FirstDay.AddMinutes(10);
        Launch(folder, BootWorld.FirstDay, closed, zone);
        Assert.Equal(Ms(closed), BootWorld.ReadSave(SaveOf(folder)).last_close_time);

        // The absence runs from the first launch's close to this launch's open. The further 60,000
        // ms is just how long the second session lasts.
        var events = Launch(folder, closed.AddMilliseconds(absenceMs), closed.AddMilliseconds(absenceMs + 60_000), zone);

        string[] returnEvents = { "SubmitApplication", "fb_mobile_achievement_unlocked", "fb_mobile_content_view" };
        // The filter keeps duplicates, so an event sent twice fails as surely as a wrong one.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, events.Where(returnEvents.Contains));
    }

    /// <summary>
    /// 36, 60 and 120 hours each lie inside one of the return windows, so on the third launch it is
    /// the launch count alone that keeps the events from going out.
    /// </summary>
    [Theory]
    [InlineData(2, 36, "SubmitApplication")]
    [InlineData(3, 36, null)]
    [InlineData(3, 60, null)]
    [InlineData(3, 120, null)]
    public void EditedCloseTime_Should_CountOnlyOnTheSecondLaunch(int launch, int hoursAway, string? expected)
    {
        using var folder = new TempFolder();
        var t = BootWorld.FirstDay;
        // Plays launch - 1 complete sessions, each one minute long and two minutes after the last.
        // For launch 3 the loop runs twice and t ends four minutes after FirstDay.
        for (int i = 1; i < launch; i++)
        {
            Launch(folder, t, t.AddMinutes(1));
            t = t.AddMinutes(2);
        }
        // Moves the saved close back from the coming open time, so that launch sees an absence of
        // hoursAway although the sessions are minutes apart.
        BootWorld.EditSave(SaveOf(folder), "last_close_time", Ms(t) - hoursAway * 3600_000L);

        var events = Launch(folder, t, t.AddMinutes(1));

        Assert.Equal(expected is null ? 0 : 1, events.Count(e => e == "SubmitApplication"));
        Assert.DoesNotContain(events, e => e is "fb_mobile_achievement_unlocked" or "fb_mobile_content_view");
    }

    /// <summary>
    /// The first launch ends up in the level and the second in the menu, and a quit from either has
    /// to write the record.
    /// </summary>
    [Theory]
    [InlineData(1, "OutPutScene", 0)]
    [InlineData(2, "Main", 0)]
    [InlineData(2, "Main", 8)]
    public void Quitting_Should_SaveTheCloseTime_FromEitherScene(int launch, string scene, int zoneHours)
    {
        using var folder = new TempFolder();
        var zone = zoneHours == 0 ? TimeZoneInfo.Utc : EastEight;
        if (launch == 2)
        {
            Launch(folder, BootWorld.FirstDay, BootWorld.FirstDay.AddMinutes(1), zone);
        }
        var open = BootWorld.FirstDay.AddHours(2);
        using var world = new BootWorld(folder, open, zone: zone);
        world.BootToWorkingScene();
        Assert.Equal(scene, world.ActiveScene);
        // The odd 123 ms would be lost if the close time were rounded to whole seconds, so the
        // comparison below also covers the precision.
        var quitAt = open.AddMinutes(7).AddMilliseconds(123);
        world.Now = quitAt;

        world.Quit();

        var save = world.ReadSave();
        Assert.Equal(Ms(quitAt), save.last_close_time);
        Assert.Equal(Ms(open), save.last_open_time);
        Assert.Equal(launch, save.open_app_count);
    }

    /// <summary>
    /// After a single frame the player record is not loaded yet. A quit then must not create a
    /// save, or an empty record would pass for the player's own at the next launch.
    /// </summary>
    [Fact]
    public void QuittingBeforeTheRecordIsLoaded_Should_WriteNothing()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.LoadBootScene();
        world.Frames(1);

        world.Quit();

        Assert.False(File.Exists(world.SavePath));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ASaveFileThatCannotBeReplaced_Should_RefuseTheRunWithOneLine_AndKeepTheRecord()
    {
        using var folder = new TempFolder();
        // Leaves a real record on the disk, as a folder without one has nothing to replace.
        Launch(folder, BootWorld.FirstDay, BootWorld.FirstDay.AddMinutes(1));
        string before = File.ReadAllText(SaveOf(folder));
        using var world = new BootWorld(folder, BootWorld.FirstDay.AddHours(1));
        // Installed before the boot scene loads, because the refusal is expected during the boot
        // and not at a later save.
        AppFiles.Current = new DeniedReplace();

        world.LoadBootScene();
        world.Until(() => world.Engine.Refusal is not null, "the refusal");

        Assert.StartsWith($"the save file '{world.SavePath}' cannot be replaced", world.Engine.Refusal);
        Assert.True(world.Engine.QuitRequested);
        Assert.Equal(before, File.ReadAllText(SaveOf(folder)));
    }

    // An immutable save file: the folder takes new files, but the record cannot be replaced.
    private sealed class DeniedReplace : IAppFiles
    {
        /// <summary>
        /// Takes the disk implementation and not AppFiles.Current, because this object becomes
        /// Current itself and must not end up forwarding to itself.
        /// </summary>
        private readonly IAppFiles _real = AppFiles.Disk;

        public bool Exists(string path) => _real.Exists(path);

        public bool DirectoryExists(string path) => _real.DirectoryExists(path);

        public string ReadAllText(string path) => _real.ReadAllText(path);

        public void WriteDurable(string path, byte[] bytes) => _real.WriteDurable(path, bytes);

        public void AppendText(string path, string text) => _real.AppendText(path, text);

        /// <summary>
        /// The one call that fails. Writing new files still works, so the refusal has to come from
        /// the replacement and not from a folder that takes no writes.
        /// </summary>
        public void Replace(string source, string destination, string backup) => throw new UnauthorizedAccessException("Access to the path is denied.");

        public void Move(string source, string destination) => _real.Move(source, destination);

        public void Copy(string source, string destination) => _real.Copy(source, destination);

        public void MoveFolder(string source, string destination) => _real.MoveFolder(source, destination);

        public void Delete(string path) => _real.Delete(path);

        public long FreeBytes(string path) => _real.FreeBytes(path);
    }

    [Fact]
    public void Every_warm_up_step_runs_before_any_table_or_record_exists()
    {
        // A step that throws would silently leave its cost on the main thread.
        GameStatics.Reset();
        // A count below StepCount means that some step did not get through. The reset above clears
        // the tables and the record, so a step that relies on either is caught here.
        Assert.Equal(BootWarmUp.StepCount, BootWarmUp.RunSteps());
    }
}
