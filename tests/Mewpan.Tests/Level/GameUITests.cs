/*
 * Checks the feeding bar by driving a GameUI directly, without an engine: first the pure judgement
 * of a mark centre, then the moving mark and the tap that reports through the callback given to
 * ToPartFeed.
 */
namespace Mewpan.Tests.Level;

public sealed class GameUITests
{
    /// <summary>
    /// The last argument of Judge is a width, so a zone at 100 that is 200 wide accepts 100 to 300.
    /// </summary>
    [Theory]
    [InlineData(100f, GameFoodFlyResult.PERFECT)]
    [InlineData(300f, GameFoodFlyResult.PERFECT)]
    [InlineData(99.9f, GameFoodFlyResult.TOSOFT)]
    [InlineData(300.1f, GameFoodFlyResult.TOHARD)]
    public void The_feeding_bar_judges_the_mark_centre_against_the_zone_edges_included(float centre, GameFoodFlyResult want)
        => Assert.Equal(want, GameUI.Judge(centre, 100, 200));

    [Fact]
    public void The_mark_bounces_between_the_bar_ends_and_a_tap_judges_once()
    {
        var ui = new GameUI { mark_width = 20 };
        var results = new List<GameFoodFlyResult>();
        ui.ToPartFeed(100, 7, default, results.Add);
        Assert.InRange(ui.zone_x, GameUI.BarStart, GameUI.BarEnd - 100);
        Assert.Equal(-1, ui.dir);
        float lo = float.MaxValue, hi = float.MinValue;
        bool turnedRight = false, turnedLeft = false;
        for (int i = 0; i < 400; i++)
        {
            int before = ui.dir;
            ui.Update();
            lo = MathF.Min(lo, ui.mark_x);
            hi = MathF.Max(hi, ui.mark_x);
            // The turn must happen in the same Update that puts the mark exactly on the end.
            turnedRight |= before == -1 && ui.dir == 1 && ui.mark_x == 18;
            turnedLeft |= before == 1 && ui.dir == -1 && ui.mark_x == 500;
        }
        Assert.Equal((18f, 500f), (lo, hi));
        Assert.True(turnedRight && turnedLeft);

        // Half the zone (50) less half the mark (10) centres the mark in the zone.
        ui.mark_x = ui.zone_x + 50 - 10;
        ui.OnTouchBegin();
        ui.OnTouchEnd();
        ui.OnTouchBegin();
        Assert.Equal(new[] { GameFoodFlyResult.PERFECT }, results);
        Assert.Equal(3, ui.state);
    }
}
