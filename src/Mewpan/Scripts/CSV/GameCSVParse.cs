/*
 * Turns one text row into one typed record, with a separate parser for each table. Each parser
 * first has Cells split the row and check its length, then reads the cells by fixed index, so the
 * column order in the file is the contract and the header names play no part. ParsePair and
 * ParseEnum handle the cells that are neither plain text nor a single number. The parsers keep no
 * state between rows; the only shared data is the name list in EnumNames, which is filled once and
 * then only read, so rows can be parsed on a worker.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>
/// The row parsers of the ten tables. A row is split at "," (no quoting), a list cell at "=";
/// number cells take the column default when empty or malformed. A row with fewer cells than its
/// layout reads throws <see cref="CSVRowException"/>, which the table loader reports.
/// </summary>
public static class GameCSVParse
{
    /// <summary>
    /// Positions come from two parallel list cells: "1=2" and "3=4" give (1, 3) and (2, 4).
    /// </summary>
    public static LvDataCSV ParseLvCSV(string row)
    {
        string[] c = Cells(row, 12);
        // Splitting an empty cell still yields one empty part, so a row with both lists empty gets
        // a single position at (0, 0), not an empty list.
        string[] xs = c[3].Split('=');
        string[] ys = c[4].Split('=');
        // Checked before pairing because the loop indexes ys by the length of xs. Surplus y values
        // are ignored; missing ones reject the whole row.
        if (ys.Length < xs.Length)
        {
            throw new CSVRowException($"{xs.Length} x values but only {ys.Length} y values");
        }
        var pos = new List<Vector2>(xs.Length);
        for (int i = 0; i < xs.Length; i++)
        {
            // A malformed number becomes 0 instead of being dropped, which keeps the later x and y
            // values paired.
            pos.Add(new Vector2(GameTools.FloatParse(xs[i], 0), GameTools.FloatParse(ys[i], 0)));
        }
        return new LvDataCSV
        {
            _serial_no = c[0],
            pot_count = GameTools.IntParse(c[1], 1),
            scale = GameTools.FloatParse(c[2], 1),
            pos = pos,
            charge_speed = GameTools.FloatParse(c[5], 0.03333f),
            max_charge_speed = GameTools.FloatParse(c[6], 3),
            pot_rotation_speed = GameTools.FloatParse(c[7], 0.01f),
            pot_mark_move_speed = GameTools.FloatParse(c[8], 0.01f),
            pot_check_width = GameTools.IntParse(c[9], 200),
            reward_coin = GameTools.IntParse(c[10], 1),
            cook_time = GameTools.FloatParse(c[11], 15),
        };
    }

    /// <summary>
    /// Text cells are stored as they stand, so an empty path or unlock value is "" and not null;
    /// only the number and enum cells have defaults.
    /// </summary>
    public static PotDataCSV ParsePotCSV(string row)
    {
        string[] c = Cells(row, 11);
        return new PotDataCSV
        {
            _serial_no = c[0],
            mat_path = c[1],
            scale = GameTools.FloatParse(c[2], 1),
            perfect_value = GameTools.FloatParse(c[3], 0.2f),
            good_value = GameTools.FloatParse(c[4], 0.6f),
            random_value = GameTools.FloatParse(c[5], 1),
            unlock_type = ParseEnum<ObjUnlockType>(c[6]),
            unlock_value = c[7],
            icon = c[8],
            sort = GameTools.IntParse(c[9], 0),
            score = GameTools.IntParse(c[10], 0),
        };
    }

    /// <summary>
    /// The two time cells are strict: without a "=" ParsePair throws and the row is lost, whereas a
    /// bad single number just takes its default. An empty favourite_foods cell gives a list holding
    /// one empty string, not an empty list.
    /// </summary>
    public static CatDataCSV ParseCatCSV(string row)
    {
        string[] c = Cells(row, 19);
        return new CatDataCSV
        {
            _serial_no = c[0],
            big_cat_path = c[1],
            min_cat_path = c[2],
            stand_persent = GameTools.FloatParse(c[3], 20),
            jump_once_persent = GameTools.FloatParse(c[4], 50),
            jump_loop_persent = GameTools.FloatParse(c[5], 30),
            eat_use_time = GameTools.FloatParse(c[6], 2),
            jump_loop_time = ParsePair(c[7], 2, 3),
            idle_change_time = ParsePair(c[8], 2, 3),
            eat_anim_speed = GameTools.FloatParse(c[9], 1),
            jump_anim_speed = GameTools.FloatParse(c[10], 1),
            total_use_nutrition = GameTools.IntParse(c[11], 100),
            unlock_type = ParseEnum<ObjUnlockType>(c[12]),
            unlock_value = c[13],
            icon = c[14],
            sort = GameTools.IntParse(c[15], 0),
            favourite_foods = new List<string>(c[16].Split('=')),
            score = GameTools.IntParse(c[17], 0),
            sound_path = c[18],
        };
    }

    public static ClotheDataCSV ParseClotheCSV(string row)
    {
        string[] c = Cells(row, 9);
        return new ClotheDataCSV
        {
            _serial_no = c[0],
            big_clothe_path = c[1],
            min_clothe_path = c[2],
            mask_path = c[3],
            unlock_type = ParseEnum<ObjUnlockType>(c[4]),
            unlock_value = c[5],
            icon = c[6],
            sort = GameTools.IntParse(c[7], 0),
            score = GameTools.IntParse(c[8], 0),
        };
    }

    public static CatPlateDataCSV ParseCatPlateCSV(string row)
    {
        string[] c = Cells(row, 8);
        return new CatPlateDataCSV
        {
            _serial_no = c[0],
            mat_path = c[1],
            scale = GameTools.FloatParse(c[2], 1),
            unlock_type = ParseEnum<ObjUnlockType>(c[3]),
            unlock_value = c[4],
            icon = c[5],
            sort = GameTools.IntParse(c[6], 0),
            score = GameTools.IntParse(c[7], 0),
        };
    }

    public static FoodDataCSV ParseFoodCSV(string row)
    {
        string[] c = Cells(row, 10);
        return new FoodDataCSV
        {
            _serial_no = c[0],
            name = c[1],
            path = c[2],
            cook_scale = GameTools.FloatParse(c[3], 1),
            nutrition = GameTools.IntParse(c[4], 1),
            unlock_type = ParseEnum<ObjUnlockType>(c[5]),
            unlock_value = c[6],
            icon = c[7],
            sort = GameTools.IntParse(c[8], 0),
            score = GameTools.IntParse(c[9], 0),
        };
    }

    public static CatProcessCSV ParseCatProcessCSV(string row)
    {
        string[] c = Cells(row, 5);
        return new CatProcessCSV
        {
            _serial_no = c[0],
            use_big_or_min = GameTools.IntParse(c[1], 1),
            process_percent = GameTools.FloatParse(c[2], 0),
            thin = GameTools.IntParse(c[3], 0),
            verythin = GameTools.IntParse(c[4], 0),
        };
    }

    /// <summary>
    /// An empty rate becomes 0, while empty limit_count and gpp_count cells become 100.
    /// </summary>
    public static GaChaDataCSV ParseGaChaCSV(string row)
    {
        string[] c = Cells(row, 8);
        return new GaChaDataCSV
        {
            _serial_no = c[0],
            reward_sno = c[1],
            count = GameTools.IntParse(c[2], 1),
            type = ParseEnum<RewardType>(c[3]),
            rate = GameTools.IntParse(c[4], 0),
            limit_count = GameTools.IntParse(c[5], 100),
            gpp_count = GameTools.IntParse(c[6], 100),
            can_gacha_count = GameTools.IntParse(c[7], 1),
        };
    }

    /// <summary>
    /// An empty score becomes 1 here, unlike the other tables with a score, where it becomes 0.
    /// </summary>
    public static RankDataCSV ParseRankCSV(string row)
    {
        string[] c = Cells(row, 4);
        return new RankDataCSV
        {
            _serial_no = c[0],
            head_icon = c[1],
            role_name = c[2],
            score = GameTools.IntParse(c[3], 1),
        };
    }

    /// <summary>
    /// Cells 2 to 4 and cells 5 to 7 describe two rewards in the same order: type, serial number,
    /// count.
    /// </summary>
    public static SignDataCSV ParseSignCSV(string row)
    {
        string[] c = Cells(row, 8);
        return new SignDataCSV
        {
            _serial_no = c[0],
            sign_day = GameTools.IntParse(c[1], 1),
            reward_type = ParseEnum<RewardType>(c[2]),
            reward_serialno = c[3],
            reward_count = GameTools.IntParse(c[4], 1),
            ad_reward_type = ParseEnum<RewardType>(c[5]),
            ad_reward_serialno = c[6],
            ad_reward_count = GameTools.IntParse(c[7], 1),
        };
    }

    /// <summary>
    /// An enumeration cell: the value's name exactly (case-sensitive) or its decimal number;
    /// anything else is the value 0.
    /// </summary>
    public static TEnum ParseEnum<TEnum>(string cell) where TEnum : struct, Enum
    {
        if (cell is null)
        {
            return default;
        }
        // Names are tried before numbers. The cell is not trimmed, so a space beside the comma
        // makes a name miss and the result falls through to 0.
        foreach (var (name, value) in EnumNames<TEnum>.All)
        {
            if (string.Equals(name, cell, StringComparison.Ordinal))
            {
                return value;
            }
        }
        // Only digits with an optional leading sign pass: "2" and "-1" parse, but "2.0" and " 2"
        // do not.
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            // The number is looked up among the declared values instead of being cast, so an
            // undeclared number such as 99 gives the value 0 and not an enum value without a name.
            foreach (var (_, value) in EnumNames<TEnum>.All)
            {
                // Convert.ToInt32 throws on a value outside the int range, so enums used here must
                // keep their values within it.
                if (Convert.ToInt32(value, CultureInfo.InvariantCulture) == number)
                {
                    return value;
                }
            }
        }
        return default;
    }

    private static string[] Cells(string row, int needed)
    {
        // A null or empty row gives one empty cell, which fails the length check of every parser
        // here.
        string[] cells = (row ?? "").Split(',');
        // Trailing empty cells count, so "a,b," has three. Extra cells pass and are never read,
        // which lets a table gain columns at its end without a parser change; a comma inside a
        // text cell shifts all later cells.
        if (cells.Length < needed)
        {
            throw new CSVRowException($"{cells.Length} cells where the layout reads {needed}");
        }
        return cells;
    }

    /// <summary>
    /// With defaults 2 and 3, "=5" gives 2 and 5, and "4=" gives 4 and 3; parts after the second
    /// are ignored.
    /// </summary>
    private static float[] ParsePair(string cell, float first, float second)
    {
        string[] parts = cell.Split('=');
        if (parts.Length < 2)
        {
            throw new CSVRowException($"\"{cell}\" needs two numbers joined by \"=\"");
        }
        return new[] { GameTools.FloatParse(parts[0], first), GameTools.FloatParse(parts[1], second) };
    }

    /// <summary>
    /// The runtime keeps a separate array for each enum type and builds it once, so the names are
    /// not gathered again for every cell.
    /// </summary>
    private static class EnumNames<TEnum> where TEnum : struct, Enum
    {
        public static readonly (string Name, TEnum Value)[] All =
            Enum.GetValues<TEnum>().Select(static v => (v.ToString(), v)).ToArray();
    }
}
