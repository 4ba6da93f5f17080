namespace Mewpan.Tests.Collection;

public sealed class GaChaDrawTests
{
    private const string Header = "serial_no,reward_sno,count,type,rate,limit_count,gpp_count,can_gacha_count\n";

    private static CSVData<GaChaDataCSV> Table(string rows)
    {
        var t = new CSVData<GaChaDataCSV>();
        t.SetData(Header + rows, GameCSVParse.ParseGaChaCSV, "GaChaData");
        return t;
    }

    private static string Pick(CSVData<GaChaDataCSV> table, int count, string[] drawn, int r, List<int>? totals = null)
        => GaChaDraw.Pick(table, count, drawn, t => { totals?.Add(t); return r; }).serial_no;

    // Rates 10, 0, 30 in table order give running totals 10, 10, 40.
    [Theory]
    [InlineData(0, "7101")]
    [InlineData(9, "7101")]
    [InlineData(10, "7103")]
    [InlineData(39, "7103")]
    public void Weighted_rows_are_picked_by_their_running_totals_and_a_zero_rate_never(int r, string expected)
    {
        var table = Table("7101,a,1,COIN,10,0,0,99\n7102,b,1,COIN,0,0,0,99\n7103,c,1,COIN,30,0,0,99\n");
        var totals = new List<int>();
        Assert.Equal(expected, Pick(table, 0, Array.Empty<string>(), r, totals));
        Assert.Equal(new[] { 40 }, totals);
    }

    [Fact]
    public void Rows_join_at_their_draw_count_and_leave_once_their_reward_was_drawn_often_enough()
    {
        // 7202 joins after two draws; 7203's reward "x" is shared with 7204 and may come once; 7205 never.
        var table = Table("7201,0,20,COIN,1,0,0,9999\n7202,3006,1,CLOTH,1,2,0,1\n7203,x,1,FOOD,1,0,0,1\n7204,x,1,FOOD,1,0,0,1\n7205,y,1,FOOD,5,0,0,0\n");
        var totals = new List<int>();
        Pick(table, 0, Array.Empty<string>(), 0, totals);
        Pick(table, 1, Array.Empty<string>(), 0, totals);
        Pick(table, 2, Array.Empty<string>(), 0, totals);
        Assert.Equal(new[] { 3, 3, 4 }, totals);
        // r = 1 lands on the second eligible row: with "x" drawn once, both of its rows are out.
        Assert.Equal("7202", Pick(table, 2, new[] { "x" }, 1, totals));
        Assert.Equal(2, totals[^1]);
    }

    [Fact]
    public void With_nothing_eligible_or_no_weight_the_fallback_row_comes_even_if_its_own_limits_exclude_it()
    {
        var table = Table("7001,0,20,COIN,0,50,0,0\n7002,0,50,COIN,0,0,0,9999\n7003,z,1,POT,30,9,0,1\n");
        bool asked = false;
        Assert.Equal("7001", GaChaDraw.Pick(table, 0, Array.Empty<string>(), _ => { asked = true; return 0; }).serial_no);
        Assert.False(asked);
        Assert.Equal("7001", Pick(table, 9, new[] { "z" }, 0));

        // No fallback row at all: the all-zero row, a coin reward of nothing.
        var none = GaChaDraw.Pick(Table("7009,z,1,POT,0,0,0,1\n"), 0, Array.Empty<string>(), _ => 0);
        Assert.Equal(RewardType.COIN, none.type);
        Assert.Equal(0, none.count);
    }
}
