/*
 * Pins down how table cells and rows are turned into typed data. GameTools parses single numbers
 * and falls back to a given default, and the GameCSVParse row methods use such defaults column by
 * column. Bad values inside a cell are mostly forgiven, while a row whose layout does not fit
 * raises CSVRowException. The tests are independent and share no state; each passes a literal row
 * and reads the resulting fields.
 */
using System.Numerics;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class GameCSVParseTests
{
    /// <summary>
    /// Accepts blanks around the number, a trailing minus, brackets for a negative, exponents and
    /// commas. A comma is a thousands separator and is skipped wherever it stands, so "1,5" gives
    /// 15 and not 1.5.
    /// </summary>
    [Theory]
    [InlineData("1.5", 9f, 1.5f)]
    [InlineData("  -2.25 ", 9f, -2.25f)]
    [InlineData("3-", 9f, -3f)]
    [InlineData("(4)", 9f, -4f)]
    [InlineData("1e2", 9f, 100f)]
    [InlineData("1,000.5", 9f, 1000.5f)]
    [InlineData("", 9f, 9f)]
    [InlineData(null, 9f, 9f)]
    [InlineData("abc", 9f, 9f)]
    [InlineData("1,5", 9f, 15f)]
    public void FloatParse_is_lenient_and_falls_back_to_the_default(string? cell, float fallback, float expected)
        => Assert.Equal(expected, GameTools.FloatParse(cell, fallback));

    /// <summary>
    /// A fraction of zero is accepted, so "2.0" gives 2, but "2.5" is not rounded and yields the
    /// fallback. The same goes for 99999999999, which is beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("42", 7, 42)]
    [InlineData(" 42 ", 7, 42)]
    [InlineData("2.0", 7, 2)]
    [InlineData("2.5", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData("x1", 7, 7)]
    [InlineData(null, -1, -1)]
    public void IntParse_accepts_whole_numbers_only(string? cell, int fallback, int expected)
        => Assert.Equal(expected, GameTools.IntParse(cell, fallback));

    /// <summary>
    /// Matching is case-sensitive and does not trim, so "coin" and " LV" become NULL. A number
    /// counts if the enum defines it: 1 gives COIN, 9 gives NULL. The tested cell is the seventh
    /// column of a pot row.
    /// </summary>
    [Theory]
    [InlineData("COIN", ObjUnlockType.COIN)]
    [InlineData("1", ObjUnlockType.COIN)]
    [InlineData("coin", ObjUnlockType.NULL)]
    [InlineData("Draw", ObjUnlockType.Draw)]
    [InlineData("DRAW", ObjUnlockType.NULL)]
    [InlineData("5", ObjUnlockType.Sign)]
    [InlineData("9", ObjUnlockType.NULL)]
    [InlineData(" LV", ObjUnlockType.NULL)]
    [InlineData("", ObjUnlockType.NULL)]
    public void Unlock_cells_match_a_name_exactly_or_a_defined_number(string cell, ObjUnlockType expected)
        => Assert.Equal(expected, GameCSVParse.ParsePotCSV($"1001,m,1,0.2,0.6,1,{cell},,i,0,0").unlock_type);

    /// <summary>
    /// Same matching as for unlock cells, but the fallback in this column is COIN, so "cat" in the
    /// wrong case silently becomes a coin reward.
    /// </summary>
    [Theory]
    [InlineData("Cat", RewardType.Cat)]
    [InlineData("cat", RewardType.COIN)]
    [InlineData("4", RewardType.PLATE)]
    [InlineData("PLATE", RewardType.PLATE)]
    public void Reward_cells_match_a_name_exactly_or_a_defined_number(string cell, RewardType expected)
        => Assert.Equal(expected, GameCSVParse.ParseGaChaCSV($"7001,2001,1,{cell},1,0,0,1").type);

    [Fact]
    public void Level_points_pair_x_and_y_lists()
    {
        // The two lists are paired by position: x values 0, 1.5, -2 with y values 0, 0, 0 give
        // three points.
        var row = GameCSVParse.ParseLvCSV("Lv1,3,1,0=1.5=-2,0=0=0,0.5,2,0.01,3,200,5,15");
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1.5f, 0), new Vector2(-2, 0) }, row.pos);

        // Two points are asked for, so the third y value, 6, is ignored. The unreadable x becomes
        // 0, which makes the second point (0, 5).
        var extraY = GameCSVParse.ParseLvCSV("Lv2,2,1,1=x,4=5=6,0.5,2,0.01,3,200,5,15");
        Assert.Equal(new[] { new Vector2(1, 4), new Vector2(0, 5) }, extraY.pos);
    }

    [Fact]
    public void Empty_number_cells_take_the_column_defaults()
    {
        // The commas stay so that the row keeps its number of columns; empty cells take defaults,
        // whereas a missing column is an error. One point is given because pot_count falls back to
        // 1.
        var lv = GameCSVParse.ParseLvCSV("Lv1,,,0,0,,,,,,,");
        Assert.Equal((1, 1f, 0.03333f, 3f, 0.01f, 0.01f, 200, 1, 15f),
            (lv.pot_count, lv.scale, lv.charge_speed, lv.max_charge_speed, lv.pot_rotation_speed, lv.pot_mark_move_speed, lv.pot_check_width, lv.reward_coin, lv.cook_time));

        // In pair cells each half has its own default: "=" leaves both at 2 and 3, and the x in
        // "x=" cannot be read, so it gives 2 as well.
        var cat = GameCSVParse.ParseCatCSV("2001,,,,,,,=,x=,,,,,,,,,,");
        Assert.Equal((20f, 50f, 30f, 2f, 1f, 1f, 100), (cat.stand_persent, cat.jump_once_persent, cat.jump_loop_persent, cat.eat_use_time, cat.eat_anim_speed, cat.jump_anim_speed, cat.total_use_nutrition));
        Assert.Equal(new[] { 2f, 3f }, cat.jump_loop_time);
        Assert.Equal(new[] { 2f, 3f }, cat.idle_change_time);

        var pot = GameCSVParse.ParsePotCSV("1001,,,,,,,,,,");
        Assert.Equal((1f, 0.2f, 0.6f, 1f, 0, 0), (pot.scale, pot.perfect_value, pot.good_value, pot.random_value, pot.sort, pot.score));

        var gacha = GameCSVParse.ParseGaChaCSV("7001,,,,,,,");
        Assert.Equal((1, RewardType.COIN, 0, 100, 100, 1), (gacha.count, gacha.type, gacha.rate, gacha.limit_count, gacha.gpp_count, gacha.can_gacha_count));

        var sign = GameCSVParse.ParseSignCSV("8001,,,,,,,");
        Assert.Equal((1, 1, 1), (sign.sign_day, sign.reward_count, sign.ad_reward_count));
        Assert.Equal((1f, 1), (GameCSVParse.ParseFoodCSV("5001,,,,,,,,,").cook_scale, GameCSVParse.ParseFoodCSV("5001,,,,,,,,,").nutrition));
        Assert.Equal(1, GameCSVParse.ParseRankCSV("9001,,,").score);
        Assert.Equal((1, 0f), (GameCSVParse.ParseCatProcessCSV("6001,,,,").use_big_or_min, GameCSVParse.ParseCatProcessCSV("6001,,,,").process_percent));
    }

    [Fact]
    public void A_pair_cell_with_one_number_keeps_the_second_default()
    {
        // The halves are filled separately: "1.5=" keeps 1.5 and takes 3 for the empty second
        // half, while "7=8" is used as written.
        var cat = GameCSVParse.ParseCatCSV("2001,big,min,1,2,3,4,1.5=,7=8,1,1,100,NULL,,icon,0,5001,10,v");
        Assert.Equal(new[] { 1.5f, 3f }, cat.jump_loop_time);
        Assert.Equal(new[] { 7f, 8f }, cat.idle_change_time);
    }

    [Fact]
    public void Columns_that_differ_from_field_order_land_in_the_right_fields()
    {
        // Neighbouring cells hold different values, so a parser that reads the wrong column gives
        // a visibly wrong field. Here sort is 6 and score is 10, with the food list, split at the
        // equals signs, between them.
        var cat = GameCSVParse.ParseCatCSV("2001,big.prefab,min.prefab,1,2,3,4,2=3,2=3,1,1,100,LV,3,icon,6,5001=5002,10,v.mp3");
        Assert.Equal(("big.prefab", "min.prefab", 6, 10, "v.mp3", ObjUnlockType.LV, "3"), (cat.big_cat_path, cat.min_cat_path, cat.sort, cat.score, cat.sound_path, cat.unlock_type, cat.unlock_value));
        Assert.Equal(new[] { "5001", "5002" }, cat.favourite_foods);

        var pot = GameCSVParse.ParsePotCSV("1001,mat,1,0.2,0.6,1,COIN,120,icon,4,15");
        Assert.Equal((4, 15, "120"), (pot.sort, pot.score, pot.unlock_value));

        var rank = GameCSVParse.ParseRankCSV("9001,2004,Ann,120");
        Assert.Equal(("2004", "Ann", 120), (rank.head_icon, rank.role_name, rank.score));

        var clothe = GameCSVParse.ParseClotheCSV("3001,big,min,mask,ADS,,icon,2,5");
        Assert.Equal(("big", "min", "mask", ObjUnlockType.ADS, 2, 5), (clothe.big_clothe_path, clothe.min_clothe_path, clothe.mask_path, clothe.unlock_type, clothe.sort, clothe.score));

        var sign = GameCSVParse.ParseSignCSV("8001,1,CLOTH,3009,2,Cat,2008,3");
        Assert.Equal((RewardType.CLOTH, "3009", 2, RewardType.Cat, "2008", 3), (sign.reward_type, sign.reward_serialno, sign.reward_count, sign.ad_reward_type, sign.ad_reward_serialno, sign.ad_reward_count));
    }

    [Fact]
    public void Text_cells_keep_their_blanks()
    {
        // Blanks survive in the name but do not disturb the number: " 1 " is still read as 1.
        var food = GameCSVParse.ParseFoodCSV("5001, Fish ,p, 1 ,5,NULL,,i,1,5");
        Assert.Equal((" Fish ", 1f), (food.name, food.cook_scale));
    }

    /// <summary>
    /// The first row has 11 columns where 12 are needed. The second has all 12 but asks for three
    /// points and gives two y values; too few values are an error, although extra ones are ignored.
    /// </summary>
    [Theory]
    [InlineData("Lv1,2,1,0=0,0=-2,1,2,0.01,3,200,5")]
    [InlineData("Lv1,3,1,0=0=0,0=-2,1,2,0.01,3,200,5,15")]
    public void Level_rows_that_do_not_fit_the_layout_are_data_errors(string row)
        => Assert.Throws<CSVRowException>(() => GameCSVParse.ParseLvCSV(row));

    /// <summary>
    /// The eighth cell is "2" with no separator. Unlike "2=", which would take the default for its
    /// empty half, a missing equals sign means the cell has the wrong form, so the row is rejected.
    /// </summary>
    [Fact]
    public void A_pair_cell_without_an_equals_sign_is_a_data_error()
        => Assert.Throws<CSVRowException>(() => GameCSVParse.ParseCatCSV("2001,b,m,1,2,3,4,2,2=3,1,1,100,NULL,,i,0,5001,10,v"));
}
