namespace Mewpan.Content;

/// <summary>What one cell of a table must hold.</summary>
public enum CellKind
{
    /// <summary>The row's serial number: unique, letters, digits, '_' and '-'.</summary>
    Serial,
    Text,
    Int,
    Float,
    /// <summary>Numbers joined by "=" (the level's pot positions).</summary>
    FloatList,
    /// <summary>Two numbers joined by "=".</summary>
    FloatPair,
    /// <summary>A name of the unlock kinds, or its number.</summary>
    UnlockType,
    /// <summary>A name of the reward kinds, or its number.</summary>
    RewardType,
    /// <summary>Serial numbers of another table joined by "=" (empty allowed).</summary>
    RefList,
    /// <summary>A serial number of another table.</summary>
    Ref,
}

/// <summary>
/// One column the game's row parser reads: its header name, its kind, for references the table it
/// points into, and for numbers the range a value must lie in (empty cells take the game's default).
/// </summary>
public sealed record TableColumn(string Name, CellKind Kind, string? Table = null, CellRange? Range = null);

/// <summary>The values a number column allows: at least <see cref="Min"/> (or more than it), at most <see cref="Max"/>.</summary>
public sealed record CellRange(double Min, double? Max = null, bool MinExcluded = false)
{
    public bool Holds(double v) => (MinExcluded ? v > Min : v >= Min) && (Max is not double max || v <= max);

    public override string ToString() => Max is double max ? $"from {Min} to {max}" : MinExcluded ? $"more than {Min}" : $"{Min} or more";
}

/// <summary>
/// The layout of one table as the game reads it: the file, the columns in file order and the
/// rows the game names in its own code.
/// </summary>
public sealed record TableSchema(string File, TableColumn[] Columns, string[] NamedRows)
{
    public const string Lv = "Lv.csv";
    public const string Pot = "PotData.csv";
    public const string Cat = "CatData.csv";
    public const string Clothe = "ClotheData.csv";
    public const string Plate = "CatPlateData.csv";
    public const string Food = "FoodData.csv";
    public const string Process = "CatProcessData.csv";
    public const string Gacha = "GaChaData.csv";
    public const string Rank = "RankData.csv";
    public const string Sign = "SignDayData.csv";

    public static readonly string[] UnlockNames = { "NULL", "COIN", "ADS", "LV", "Draw", "Sign" };

    /// <summary>Reward kinds in number order, with the table an item reward of that kind points into.</summary>
    public static readonly (string Name, string? Table)[] Rewards =
    {
        ("COIN", null), ("POT", Pot), ("FOOD", Food), ("CLOTH", Clothe), ("PLATE", Plate), ("Cat", Cat),
    };

    private static TableColumn C(string name, CellKind kind, string? table = null) => new(name, kind, table);

    // Counts, prices, speeds, scores, weights; sizes and times that must be there; percentages and blend-shape weights; fractions.
    private static readonly CellRange NotNegative = new(0);
    private static readonly CellRange Positive = new(0, MinExcluded: true);
    private static readonly CellRange Percent = new(0, 100);
    private static readonly CellRange Fraction = new(0, 1);

    private static TableColumn N(string name, CellKind kind, CellRange range) => new(name, kind, Range: range);

    private static TableColumn[] Cols(params TableColumn[] columns) => columns;

    public static readonly TableSchema[] All =
    {
        new(Lv, new[]
        {
            C("serial_no", CellKind.Serial), N("pot_count", CellKind.Int, new CellRange(1)), N("scale", CellKind.Float, Positive), C("pos_x", CellKind.FloatList),
            C("pos_z", CellKind.FloatList), N("charge_speed", CellKind.Float, NotNegative), N("max_charge_speed", CellKind.Float, NotNegative),
            N("pot_rotation_speed", CellKind.Float, NotNegative), N("pot_mark_move_speed", CellKind.Float, NotNegative), N("pot_check_width", CellKind.Int, NotNegative),
            N("reward_coin", CellKind.Int, NotNegative), N("cook_time", CellKind.Float, Positive),
        }, new[] { "Lv1" }),
        new(Pot, Cols(
            C("serial_no", CellKind.Serial), C("mat_path", CellKind.Text), N("scale", CellKind.Float, Positive), N("perfect_value", CellKind.Float, Fraction),
            N("good_value", CellKind.Float, Fraction), N("random_value", CellKind.Float, Fraction), C("unlock_type", CellKind.UnlockType),
            C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int), N("score", CellKind.Int, NotNegative)), new[] { "1001" }),
        new(Cat, new[]
        {
            C("serial_no", CellKind.Serial), C("big_cat_path", CellKind.Text), C("min_cat_path", CellKind.Text),
            N("stand_persent", CellKind.Float, NotNegative), N("jump_once_persent", CellKind.Float, NotNegative), N("jump_loop_persent", CellKind.Float, NotNegative),
            N("eat_use_time", CellKind.Float, NotNegative), C("jump_loop_time", CellKind.FloatPair), C("idle_change_time", CellKind.FloatPair),
            N("eat_anim_speed", CellKind.Float, NotNegative), N("jump_anim_speed", CellKind.Float, NotNegative), N("total_use_nutrition", CellKind.Int, Positive),
            C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int),
            C("favourite_foods", CellKind.RefList, Food), N("score", CellKind.Int, NotNegative), C("sound_path", CellKind.Text),
        }, new[] { "2001", "2002", "2003" }),
        new(Clothe, Cols(
            C("serial_no", CellKind.Serial), C("big_clothe_path", CellKind.Text), C("min_clothe_path", CellKind.Text),
            C("mask_path", CellKind.Text), C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text),
            C("icon", CellKind.Text), C("sort", CellKind.Int), N("score", CellKind.Int, NotNegative)), Array.Empty<string>()),
        new(Plate, Cols(
            C("serial_no", CellKind.Serial), C("mat_path", CellKind.Text), N("scale", CellKind.Float, Positive), C("unlock_type", CellKind.UnlockType),
            C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int), N("score", CellKind.Int, NotNegative)), new[] { "4001" }),
        new(Food, Cols(
            C("serial_no", CellKind.Serial), C("name", CellKind.Text), C("path", CellKind.Text), N("cook_scale", CellKind.Float, Positive),
            N("nutrition", CellKind.Int, NotNegative), C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text), C("icon", CellKind.Text),
            C("sort", CellKind.Int), N("score", CellKind.Int, NotNegative)), new[] { "5001" }),
        new(Process, new[]
        {
            C("serial_no", CellKind.Serial), C("use_big_or_min", CellKind.Int), N("process_percent", CellKind.Float, Percent),
            N("thin", CellKind.Int, Percent), N("verythin", CellKind.Int, Percent),
        }, new[] { "6001" }),
        new(Gacha, new[]
        {
            C("serial_no", CellKind.Serial), C("reward_sno", CellKind.Text), N("count", CellKind.Int, NotNegative), C("type", CellKind.RewardType),
            N("rate", CellKind.Int, NotNegative), N("limit_count", CellKind.Int, NotNegative), N("gpp_count", CellKind.Int, NotNegative),
            N("can_gacha_count", CellKind.Int, NotNegative),
        }, new[] { "7001" }),
        new(Rank, new[]
        {
            C("serial_no", CellKind.Serial), C("head_icon", CellKind.Ref, Cat), C("role_name", CellKind.Text), N("score", CellKind.Int, NotNegative),
        }, Array.Empty<string>()),
        new(Sign, new[]
        {
            C("serial_no", CellKind.Serial), N("sign_day", CellKind.Int, new CellRange(1)), C("reward_type", CellKind.RewardType),
            C("reward_serialno", CellKind.Text), N("reward_count", CellKind.Int, NotNegative), C("ad_reward_type", CellKind.RewardType),
            C("ad_reward_serialno", CellKind.Text), N("ad_reward_count", CellKind.Int, NotNegative),
        }, Array.Empty<string>()),
    };
}
