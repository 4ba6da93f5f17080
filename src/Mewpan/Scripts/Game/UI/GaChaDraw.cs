namespace Mewpan;

/// <summary>The gacha's draw rule, apart from the page so it can be checked on any table and record.</summary>
public static class GaChaDraw
{
    /// <summary>The row drawn when nothing else can be.</summary>
    public const string FallbackRow = "7001";

    /// <summary>
    /// One row of <paramref name="table"/> (in table order) for a player who has made
    /// <paramref name="gacha_count"/> draws with the rewards <paramref name="gacha_data"/>: a row
    /// takes part once the count reaches its limit_count and while its reward was drawn fewer than
    /// can_gacha_count times; rows weigh by rate. <paramref name="random"/> gives r in [0, T).
    /// Nothing eligible with weight: the fallback row.
    /// </summary>
    public static GaChaDataCSV Pick(CSVData<GaChaDataCSV> table, int gacha_count, IReadOnlyList<string> gacha_data, Func<int, int> random)
    {
        var drawn = new Dictionary<string, int>();
        foreach (var sno in gacha_data)
        {
            if (sno is not null)
            {
                drawn[sno] = drawn.GetValueOrDefault(sno) + 1;
            }
        }
        long total = 0;
        var candidates = new List<(long Total, GaChaDataCSV Row)>();
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            if (gacha_count < row.limit_count || drawn.GetValueOrDefault(row.reward_sno ?? "") >= row.can_gacha_count)
            {
                continue;
            }
            // A negative weight would make the running totals go back; it counts as none.
            total += Math.Max(0, row.rate);
            candidates.Add((total, row));
        }
        if (candidates.Count > 0 && total > 0)
        {
            int r = random((int)Math.Min(int.MaxValue, total));
            foreach (var (t, row) in candidates)
            {
                if (r < t)
                {
                    return row;
                }
            }
        }
        return table.GetData(FallbackRow);
    }
}
