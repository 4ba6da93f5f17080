/*
 * Checks how RankUI merges the player's score into a table of rivals, sorts it from highest to
 * lowest and turns a row index into rank text. SmallTables fills the shared game tables before the
 * test, Rivals adds its own rank table on top, and the scope is disposed afterwards.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Menus;

public sealed class RankBoardTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public RankBoardTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    private static CSVData<RankDataCSV> Rivals(params int[] scores)
    {
        // Serial numbers count up from 9001 and names from Rival0, so three scores give 9001 to
        // 9003.
        var csv = "serial_no,head_icon,role_name,score\n" + string.Join("\n", scores.Select((s, i) => $"{9001 + i},2002,Rival{i},{s}"));
        return GameDataScope.PutTable(GameData.RankCSV, csv, GameCSVParse.ParseRankCSV);
    }

    [Fact]
    public void The_player_is_placed_among_the_rivals_by_score_and_a_tie_goes_either_way()
    {
        var data = new PlayerData { role_name = "Mochi" };
        var board = RankUI.BuildBoard(data, 40, Rivals(10, 80, 40, 20, 60, 30, 50, 70, 90));
        Assert.Equal(10, board.Count);
        Assert.Equal(new[] { 90, 80, 70, 60, 50, 40, 40, 30, 20, 10 }, board.Select(e => e.score));
        int me = board.FindIndex(e => e.is_player);
        // Five rivals score above 40, so the two 40s take indices 5 and 6, and the player may hold
        // either.
        Assert.Contains(me, new[] { 5, 6 });
        Assert.Equal(("Cat-Mochi", "2001"), (board[me].name, board[me].icon_sno));
        // RankText takes a zero-based index: 9 reads as tenth place, while index 2, third place,
        // gets no text.
        Assert.Equal("No.10", RankUI.RankText(9));
        Assert.Equal("No.04", RankUI.RankText(3));
        Assert.Equal("", RankUI.RankText(2));

        var top = RankUI.BuildBoard(data, 500, Rivals(10, 80));
        Assert.True(top[0].is_player);
    }
}
