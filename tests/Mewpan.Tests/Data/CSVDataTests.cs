/*
 * Covers how CSVData turns table text into records: which rows are kept, in what order, and which
 * errors are logged. Build feeds text through SetData with the rank row parser, and Dump writes
 * the result as one string for comparison. GameDataScope catches the log, so tests can also count
 * errors and check that they name the source and line.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class CSVDataTests : IDisposable
{
    private const string Header = "serial_no,head_icon,role_name,score";
    private readonly GameDataScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static CSVData<RankDataCSV> Build(string text, string source = "CSV/RankData.csv")
    {
        var table = new CSVData<RankDataCSV>();
        table.SetData(text, GameCSVParse.ParseRankCSV, source);
        return table;
    }

    /// <summary>
    /// Rows come out in key order as serial|icon|name|score, so one comparison covers both content
    /// and order.
    /// </summary>
    private static string Dump(CSVData<RankDataCSV> t)
        => string.Join(";", t.GetKeys().Select(k => { var r = t.GetData(k); return $"{k}|{r.head_icon}|{r.role_name}|{r.score}"; }));

    [Fact]
    public void Byte_order_mark_carriage_returns_blank_lines_and_padding_do_not_change_the_table()
    {
        string plain = $"{Header}\n9001,2001,Ann,5\n9002,2002,Bo b,7\n";
        // The noise is a byte order mark, CRLF endings, empty and blank-only lines, and spaces
        // around a row. The space inside "Bo b" belongs to the name and must survive.
        string noisy = $"\uFEFF{Header}\r\n\r\n  9001,2001,Ann,5  \r\n \t \r\n9002,2002,Bo b,7\r\n\r\n";

        Assert.Equal("9001|2001|Ann|5;9002|2002|Bo b|7", Dump(Build(plain)));
        Assert.Equal(Dump(Build(plain)), Dump(Build(noisy)));
    }

    [Theory]
    [InlineData(Header)]
    [InlineData(Header + "\n")]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void Header_only_or_empty_text_gives_an_empty_table_and_one_error_naming_it(string text)
    {
        var table = Build(text);
        // The store exists even with no rows, so callers can read the table without a null check.
        Assert.NotNull(table.data);
        Assert.Empty(table.GetKeys());
        Assert.Equal("CSV数据错误 CSV/RankData.csv: 表中没有任何数据行", Assert.Single(_scope.Log.Errors));
    }

    [Fact]
    public void A_table_whose_header_was_dropped_keeps_its_first_row_and_says_so()
    {
        var table = Build("9001,2001,Ann,5\n9002,2002,Bo,7\n");
        Assert.Equal(new[] { "9001", "9002" }, table.GetKeys());
        var error = Assert.Single(_scope.Log.Errors);
        Assert.StartsWith("CSV数据错误 CSV/RankData.csv: 第1行不是表头", error);
        Assert.Empty(Build($"{Header}\n9001,2001,Ann,5\n").GetKeys().Except(new[] { "9001" }));
        // Still one error in total, so the second build, with its header in place, logged nothing.
        Assert.Single(_scope.Log.Errors);
    }

    [Fact]
    public void Without_a_parse_function_every_row_is_skipped()
    {
        var table = new CSVData<RankDataCSV>();
        // A null parser is accepted: the header and row are read, but no record can be made from
        // them.
        table.SetData($"{Header}\n9001,2001,Ann,5\n", null);
        Assert.Empty(table.GetKeys());
    }

    [Fact]
    public void Keys_follow_file_row_order_not_serial_order()
    {
        var table = Build($"{Header}\n9003,a,c,1\n9001,a,a,1\n9002,a,b,1\n");
        Assert.Equal(new[] { "9003", "9001", "9002" }, table.GetKeys());
    }

    [Fact]
    public void A_missing_serial_number_gives_the_all_zero_record()
    {
        var table = Build($"{Header}\n9001,2001,Ann,5\n");
        var missing = table.GetData("9999");
        // An unknown key gives a default record instead of throwing, so a null serial_no is how a
        // caller recognises a miss.
        Assert.Null(missing.serial_no);
        Assert.Null(missing.role_name);
        Assert.Equal(0, missing.score);
        // CSVData is a struct, so even a table that was never filled must answer reads.
        Assert.Equal(0, default(CSVData<RankDataCSV>).GetData("9001").score);
        Assert.Empty(default(CSVData<RankDataCSV>).GetKeys());
    }

    [Fact]
    public void SetData2_replaces_only_an_existing_record()
    {
        var table = Build($"{Header}\n9001,2001,Ann,5\n");
        // Copying the struct shares the records behind it, which is why the change made through
        // table shows up in copy.
        var copy = table;
        table.SetData2("9001", new RankDataCSV { _serial_no = "9001", role_name = "Zed", score = 9 });
        // 9002 is not in the table, so this call adds nothing.
        table.SetData2("9002", new RankDataCSV { _serial_no = "9002" });

        Assert.Equal("Zed", copy.GetData("9001").role_name);
        Assert.Equal(new[] { "9001" }, copy.GetKeys());
    }

    [Fact]
    public void Duplicate_serial_numbers_and_short_rows_are_reported_with_file_and_line_and_skipped()
    {
        var table = Build($"{Header}\n9001,2001,Ann,5\n9002,2002\n\n9001,2003,Again,8\n9003,2003,Cy,1\n", "CSV/RankData.csv");

        Assert.Equal("9001|2001|Ann|5;9003|2003|Cy|1", Dump(table));
        var errors = _scope.Log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("CSV/RankData.csv 第3行", errors[0]);
        Assert.Contains("CSV/RankData.csv 第5行", errors[1]);
        Assert.Contains("9001", errors[1]);
    }
}
