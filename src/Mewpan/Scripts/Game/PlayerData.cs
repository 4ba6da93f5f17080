namespace Mewpan;

/// <summary>
/// The player's whole progress, saved as "playerdata.json" with its fields in this order. A new
/// record builds its item lists and calendar from the tables, so it needs them loaded.
/// </summary>
public partial class PlayerData
{
    public const string DefaultRoleName = "Whiskerden";
    public static readonly string[] DefaultCats = { "2001", "2002", "2003" };
    public const string DefaultPot = "1001";
    public const string DefaultPlate = "4001";
    public const string DefaultFood = "5001";

    public string version = "1.0.0";
    public string role_uid = "";
    public string role_name = DefaultRoleName;
    public string role_icon_sno = "2001";
    public bool is_bind_fb;
    public bool is_bind_google;
    public string fb_account_name = "";
    public string? google_account_name;
    public int cur_lv = 1;
    public int unlock_lv = 1;
    public bool finish_all_lv;
    public int catcoin;
    public List<string> select_cat = new(DefaultCats);
    public string pot_serial_no = DefaultPot;
    public string plate_serial_no = DefaultPlate;
    public string food_serial_no = DefaultFood;
    public List<CatObjectData> cat_data = new();
    public List<ObjectData> clothe_data = new();
    public List<ObjectData> pot_data = new();
    public List<ObjectData> plate_data = new();
    public List<ObjectData> food_data = new();
    public List<string> gacha_data = new();
    public int gacha_count;
    public long ad_click_time;
    public int ad_finish_count;
    public long last_open_time;
    public long last_close_time = -1;
    public int open_app_count;
    public List<SignObjectData> sign_data = new();
    public long last_sign_time = -1;
    public int tutorial_progress = -1;
    public long last_gacha_time = -1;
    public float sound_volume = 1;
    public float sfx_volume = 1;

    public PlayerData()
    {
        last_open_time = GameTools.GetLocalTimeNow();
        NewCatData();
        NewClotheData();
        NewPotData();
        NewPlateData();
        NewFoodData();
        NewSignData();
    }

    // Marks the lists of a record about to be read: the file's lists replace them, and
    // FillUnread builds the ones it lacked from the tables. Reading needs no tables that way,
    // so it can run ahead on a worker.
    private static readonly List<CatObjectData> s_unread_cats = new();
    private static readonly List<ObjectData> s_unread_items = new();
    private static readonly List<SignObjectData> s_unread_days = new();

    private PlayerData(bool _)
    {
        last_open_time = GameTools.GetLocalTimeNow();
        cat_data = s_unread_cats;
        clothe_data = pot_data = plate_data = food_data = s_unread_items;
        sign_data = s_unread_days;
    }

    /// <summary>A record whose lists wait to be read; <see cref="FillUnread"/> completes it.</summary>
    internal static PlayerData ForReading() => new(false);

    /// <summary>Gives the lists a read file lacked the values a new record has, as if the record had been made whole first.</summary>
    internal void FillUnread()
    {
        if (ReferenceEquals(cat_data, s_unread_cats))
        {
            NewCatData();
        }
        if (ReferenceEquals(clothe_data, s_unread_items))
        {
            NewClotheData();
        }
        if (ReferenceEquals(pot_data, s_unread_items))
        {
            NewPotData();
        }
        if (ReferenceEquals(plate_data, s_unread_items))
        {
            NewPlateData();
        }
        if (ReferenceEquals(food_data, s_unread_items))
        {
            NewFoodData();
        }
        if (ReferenceEquals(sign_data, s_unread_days))
        {
            NewSignData();
        }
    }

    /// <summary>The collection score: owned items' scores, cats weighted by growth and closeness.</summary>
    public int Score
    {
        get
        {
            var cats = CSVManager.Init().GetData<CatDataCSV>("CatData");
            int total = 0;
            foreach (var cat in cat_data)
            {
                if (cat is null || !cat.unlock)
                {
                    continue;
                }
                var row = cats.GetData(cat.serial_no);
                total += row.score * (Divide(cat.group_value, row.total_use_nutrition) + Divide(cat.close_value, GameData.Max_Close_value));
            }
            total += OwnedScore(RewardType.CLOTH, clothe_data) + OwnedScore(RewardType.POT, pot_data)
                + OwnedScore(RewardType.PLATE, plate_data) + OwnedScore(RewardType.FOOD, food_data);
            return total;
        }
    }

    public void NewCatData() => cat_data = NewItems(RewardType.Cat, static (serial, owned) => new CatObjectData { serial_no = serial, unlock = owned });

    public void NewClotheData() => clothe_data = NewItems(RewardType.CLOTH, NewObject);

    public void NewPotData() => pot_data = NewItems(RewardType.POT, NewObject);

    public void NewPlateData() => plate_data = NewItems(RewardType.PLATE, NewObject);

    public void NewFoodData() => food_data = NewItems(RewardType.FOOD, NewObject);

    public void NewSignData()
    {
        var table = CSVManager.Init().GetData<SignDataCSV>(GameData.SignCSV);
        sign_data = table.GetKeys()
            .Select(key => NewSign(table.GetData(key)))
            .OrderBy(static day => day.sign_day)
            .ToList();
    }

    private static ObjectData NewObject(string serial, bool owned) => new() { serial_no = serial, unlock = owned };

    private static SignObjectData NewSign(SignDataCSV row) => new() { serial_no = row._serial_no, sign_day = row.sign_day };

    // Items without an unlock method are owned from the start; lists are kept in the table's sort order.
    private static List<TItem> NewItems<TItem>(RewardType type, Func<string, bool, TItem> make) where TItem : ObjectData
        => ItemTables.Keys(type)
            .Select(key => ItemTables.Row(type, key))
            .OrderBy(static row => row.sort)
            .Select(row => make(row.serial_no, row.unlock_type == ObjUnlockType.NULL))
            .ToList();

    private static int OwnedScore(RewardType type, List<ObjectData> items)
    {
        int total = 0;
        foreach (var item in items)
        {
            if (item is not null && item.unlock)
            {
                total += ItemTables.Row(type, item.serial_no).score;
            }
        }
        return total;
    }

    private static int Divide(int value, int divisor) => divisor == 0 ? 0 : value / divisor;
}
