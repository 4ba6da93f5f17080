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

/// <summary>One column the game's row parser reads: its header name, its kind and, for references, the table it points into.</summary>
public sealed record TableColumn(string Name, CellKind Kind, string? Table = null);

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

    private static TableColumn[] Cols(params TableColumn[] columns) => columns;

    public static readonly TableSchema[] All =
    {
        new(Lv, new[]
        {
            C("serial_no", CellKind.Serial), C("pot_count", CellKind.Int), C("scale", CellKind.Float), C("pos_x", CellKind.FloatList),
            C("pos_z", CellKind.FloatList), C("charge_speed", CellKind.Float), C("max_charge_speed", CellKind.Float),
            C("pot_rotation_speed", CellKind.Float), C("pot_mark_move_speed", CellKind.Float), C("pot_check_width", CellKind.Int),
            C("reward_coin", CellKind.Int), C("cook_time", CellKind.Float),
        }, new[] { "Lv1" }),
        new(Pot, Cols(
            C("serial_no", CellKind.Serial), C("mat_path", CellKind.Text), C("scale", CellKind.Float), C("perfect_value", CellKind.Float),
            C("good_value", CellKind.Float), C("random_value", CellKind.Float), C("unlock_type", CellKind.UnlockType),
            C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int), C("score", CellKind.Int)), new[] { "1001" }),
        new(Cat, new[]
        {
            C("serial_no", CellKind.Serial), C("big_cat_path", CellKind.Text), C("min_cat_path", CellKind.Text),
            C("stand_persent", CellKind.Float), C("jump_once_persent", CellKind.Float), C("jump_loop_persent", CellKind.Float),
            C("eat_use_time", CellKind.Float), C("jump_loop_time", CellKind.FloatPair), C("idle_change_time", CellKind.FloatPair),
            C("eat_anim_speed", CellKind.Float), C("jump_anim_speed", CellKind.Float), C("total_use_nutrition", CellKind.Int),
            C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int),
            C("favourite_foods", CellKind.RefList, Food), C("score", CellKind.Int), C("sound_path", CellKind.Text),
        }, new[] { "2001", "2002", "2003" }),
        new(Clothe, Cols(
            C("serial_no", CellKind.Serial), C("big_clothe_path", CellKind.Text), C("min_clothe_path", CellKind.Text),
            C("mask_path", CellKind.Text), C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text),
            C("icon", CellKind.Text), C("sort", CellKind.Int), C("score", CellKind.Int)), Array.Empty<string>()),
        new(Plate, Cols(
            C("serial_no", CellKind.Serial), C("mat_path", CellKind.Text), C("scale", CellKind.Float), C("unlock_type", CellKind.UnlockType),
            C("unlock_value", CellKind.Text), C("icon", CellKind.Text), C("sort", CellKind.Int), C("score", CellKind.Int)), new[] { "4001" }),
        new(Food, Cols(
            C("serial_no", CellKind.Serial), C("name", CellKind.Text), C("path", CellKind.Text), C("cook_scale", CellKind.Float),
            C("nutrition", CellKind.Int), C("unlock_type", CellKind.UnlockType), C("unlock_value", CellKind.Text), C("icon", CellKind.Text),
            C("sort", CellKind.Int), C("score", CellKind.Int)), new[] { "5001" }),
        new(Process, new[]
        {
            C("serial_no", CellKind.Serial), C("use_big_or_min", CellKind.Int), C("process_percent", CellKind.Float),
            C("thin", CellKind.Int), C("verythin", CellKind.Int),
        }, new[] { "6001" }),
        new(Gacha, new[]
        {
            C("serial_no", CellKind.Serial), C("reward_sno", CellKind.Text), C("count", CellKind.Int), C("type", CellKind.RewardType),
            C("rate", CellKind.Int), C("limit_count", CellKind.Int), C("gpp_count", CellKind.Int), C("can_gacha_count", CellKind.Int),
        }, new[] { "7001" }),
        new(Rank, new[]
        {
            C("serial_no", CellKind.Serial), C("head_icon", CellKind.Ref, Cat), C("role_name", CellKind.Text), C("score", CellKind.Int),
        }, Array.Empty<string>()),
        new(Sign, new[]
        {
            C("serial_no", CellKind.Serial), C("sign_day", CellKind.Int), C("reward_type", CellKind.RewardType),
            C("reward_serialno", CellKind.Text), C("reward_count", CellKind.Int), C("ad_reward_type", CellKind.RewardType),
            C("ad_reward_serialno", CellKind.Text), C("ad_reward_count", CellKind.Int),
        }, Array.Empty<string>()),
    };
}
