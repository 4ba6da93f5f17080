/*
 * Tests how CSVManager loads tables through its FileSource, from a folder or a package, and when
 * it installs them and calls back. A load is only requested by CSVLoad or LoadAhead; results
 * arrive as the engine runs frames, so tests step frames by hand and check before and after. The
 * manager is one shared object, so the constructor gives it a folder source for each test and the
 * scope is disposed at the end.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class CSVManagerTests : IDisposable
{
    private const string Address = "Assets/AssetBundleRes/CSV/RankData.csv";
    private readonly GameDataScope _scope = new();

    private readonly string _root;

    public CSVManagerTests()
    {
        // The root is one level below the scope's folder, which leaves room for a file that exists
        // but lies outside it.
        _root = Path.Combine(_scope.Folder.Path, "package");
        Directory.CreateDirectory(Path.Combine(_root, "CSV"));
        CSVManager.Init().FileSource = new FolderCSVFileSource(_root);
    }

    public void Dispose() => _scope.Dispose();

    private void WriteTable(string text) => File.WriteAllText(Path.Combine(_root, "CSV", "RankData.csv"), text);

    [Fact]
    public void Init_always_returns_the_one_manager()
        => Assert.Same(CSVManager.Init(), CSVManager.Init());

    [Fact]
    public void A_load_completes_on_a_later_frame_and_registers_the_table_before_the_callback()
    {
        WriteTable("serial_no,head_icon,role_name,score\n9001,2001,Ann,5\n");
        var m = CSVManager.Init();
        int calls = 0;
        int seen = -1;
        m.CSVLoad(Address, GameData.RankCSV, GameCSVParse.ParseRankCSV, () =>
        {
            calls++;
            // Reading the table inside the callback proves that it was registered first; otherwise
            // seen would not be 5.
            seen = m.GetData<RankDataCSV>(GameData.RankCSV).GetData("9001").score;
        });

        Assert.Equal(0, calls);
        Assert.False(m.HasData(GameData.RankCSV));
        _scope.Engine.Frame(1f / 60);
        Assert.Equal((1, 5), (calls, seen));
        Assert.Single(m.handle);
        // One more frame shows that the callback is not repeated.
        _scope.Engine.Frame(1f / 60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_folder_given_with_a_trailing_separator_still_serves_its_files()
    {
        WriteTable("serial_no,head_icon,role_name,score\n9001,2001,Ann,5\n");
        var source = new FolderCSVFileSource(_root + Path.DirectorySeparatorChar);
        // The address prefix Assets/AssetBundleRes is replaced by the root, and the extra
        // separator must not upset the check that the file lies under it.
        Assert.Equal(Path.Combine(_root, "CSV", "RankData.csv"), source.FileOf(Address));
    }

    [Fact]
    public void A_table_with_only_its_header_still_signals_completion()
    {
        WriteTable("serial_no,head_icon,role_name,score\n");
        bool done = false;
        // An empty table is a data error but not a failed load, so code waiting for the callback
        // is not left hanging.
        CSVManager.Init().CSVLoad(Address, GameData.RankCSV, GameCSVParse.ParseRankCSV, () => done = true);
        _scope.Engine.Frame(1f / 60);
        Assert.True(done);
        Assert.Empty(CSVManager.Init().GetData<RankDataCSV>(GameData.RankCSV).GetKeys());
    }

    [Theory]
    [InlineData("Assets/AssetBundleRes/CSV/Missing.csv")]
    [InlineData("Assets/AssetBundleRes/../CSV/RankData.csv")]
    [InlineData("Assets/AssetBundleRes/CSV/../../outside.csv")]
    [InlineData("Assets/AssetBundleRes//etc/passwd")]
    [InlineData("CSV/RankData.csv")]
    public void A_failed_load_is_logged_and_never_calls_back(string address)
    {
        WriteTable("serial_no,head_icon,role_name,score\n9001,2001,Ann,5\n");
        // This file really exists one step above the root, so its address fails for leaving the
        // root and not for lack of a file.
        File.WriteAllText(_scope.Folder.File("outside.csv"), "x\n");
        bool called = false;
        var m = CSVManager.Init();
        m.CSVLoad(address, GameData.RankCSV, GameCSVParse.ParseRankCSV, () => called = true);
        // A good load is done after one frame, so three leave room for a late callback to show
        // itself.
        for (int i = 0; i < 3; i++)
        {
            _scope.Engine.Frame(1f / 60);
        }

        Assert.False(called);
        Assert.False(m.HasData(GameData.RankCSV));
        Assert.Empty(m.handle);
        // One error for each load, quoting the address just as it was passed in.
        Assert.Equal(new[] { "找不到CSV文件" + address }, _scope.Log.Errors);
    }

    private const string WithTwoBadRows = "serial_no,head_icon,role_name,score\n9001,2001,Ann,5\n9002,2002\n9001,2003,Bob,6\n9003,2004,Cy,7\n";

    private static readonly string[] TwoBadRowReports =
    {
        "CSV数据错误 " + Address + " 第3行: 2 cells where the layout reads 4; 该行已跳过",
        "CSV数据错误 " + Address + " 第4行: serial number \"9001\" repeats an earlier row; 该行已跳过",
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_table_loaded_ahead_is_installed_and_reported_only_by_its_CSVLoad_whenever_it_arrives(bool arrivesFirst)
    {
        WriteTable(WithTwoBadRows);
        const string missing = "Assets/AssetBundleRes/CSV/Missing.csv";
        var m = CSVManager.Init();
        m.LoadAhead(Address, GameCSVParse.ParseRankCSV);
        m.LoadAhead(missing, GameCSVParse.ParseRankCSV);
        if (arrivesFirst)
        {
            _scope.Engine.Frame(1f / 60);
        }
        Assert.False(m.HasData(GameData.RankCSV));
        // Neither the bad rows nor the missing file is reported yet: LoadAhead keeps its findings
        // until a CSVLoad asks for that table.
        Assert.Empty(_scope.Log.Errors);

        var answers = new List<string>();
        m.CSVLoad(Address, GameData.RankCSV, GameCSVParse.ParseRankCSV, () => answers.Add("loaded"));
        // The last argument is the failure callback, which receives the address. The other load
        // passes none, as it is optional.
        m.CSVLoad(missing, "Missing", GameCSVParse.ParseRankCSV, () => answers.Add("missing loaded"), path => answers.Add("failed " + path));
        // Arrived already: installed within the call; else at the frame it arrives.
        Assert.Equal(arrivesFirst ? 2 : 0, answers.Count);
        _scope.Engine.Frame(1f / 60);

        Assert.Equal(new[] { "loaded", "failed " + missing }, answers);
        Assert.Equal(new[] { "9001", "9003" }, m.GetData<RankDataCSV>(GameData.RankCSV).GetKeys());
        // The order is fixed too: row errors of the first table, then the missing file, each
        // reported once although both tables were requested twice.
        Assert.Equal(TwoBadRowReports.Append("找不到CSV文件" + missing), _scope.Log.Errors);
        // Only the table that loaded leaves a handle.
        Assert.Single(m.handle);
    }

    [Fact]
    public void A_table_from_the_package_is_parsed_on_a_worker_and_its_skipped_rows_are_logged_on_install()
    {
        SmallPackage.Start(_scope.Engine, _scope.Folder.Path, CSVManager.ConfigPackage, new Dictionary<string, string> { [Address] = WithTwoBadRows });
        var m = CSVManager.Init();
        m.FileSource = new AssetCSVFileSource();
        var threads = new List<int>();
        RankDataCSV Parse(string row)
        {
            // The parser may run on more than one worker thread, and List is not made for
            // concurrent adds.
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
            return GameCSVParse.ParseRankCSV(row);
        }
        bool loaded = false;
        m.CSVLoad(Address, GameData.RankCSV, Parse, () => loaded = true);
        // The worker's finishing time is not tied to a frame, so the loop allows up to ten and
        // stops once the table is in.
        for (int i = 0; i < 10 && !loaded; i++)
        {
            SmallPackage.Frame(_scope.Engine);
        }

        Assert.True(loaded);
        // Four data rows mean four calls: the short and repeated rows reach the parser too, and
        // the header does not.
        Assert.Equal(4, threads.Count);
        Assert.DoesNotContain(_scope.Engine.MainThreadId, threads);
        Assert.Equal(7, m.GetData<RankDataCSV>(GameData.RankCSV).GetData("9003").score);
        Assert.Equal(TwoBadRowReports, _scope.Log.Errors);
    }

    [Fact]
    public void Reading_a_table_that_is_not_loaded_logs_an_error_and_gives_an_empty_table()
    {
        var table = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV);
        Assert.Empty(table.GetKeys());
        Assert.Equal(0, table.GetData("Lv1").pot_count);
        // Asking the manager for the table logs the error; the reads on the empty table add none.
        Assert.Single(_scope.Log.Errors);
    }
}
