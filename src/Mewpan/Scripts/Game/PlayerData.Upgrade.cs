namespace Mewpan;

// A record read from an older file: fields the file lacked already hold the new-record values;
// this fills explicit nulls and gives rows added to the tables since then their entries.
public partial class PlayerData
{
    /// <summary>Repairs nulls and adds entries for new table rows; nothing stored is dropped. Returns the entries added.</summary>
    public int CompleteFromTables()
    {
        version ??= "1.0.0";
        role_uid ??= "";
        role_name ??= DefaultRoleName;
        role_icon_sno ??= "2001";
        fb_account_name ??= "";
        select_cat ??= new List<string>(DefaultCats);
        pot_serial_no ??= DefaultPot;
        plate_serial_no ??= DefaultPlate;
        food_serial_no ??= DefaultFood;
        gacha_data ??= new List<string>();

        int added = 0;
        added += AddMissing(RewardType.Cat, cat_data ??= new(), static (serial, owned) => new CatObjectData { serial_no = serial, unlock = owned });
        added += AddMissing(RewardType.CLOTH, clothe_data ??= new(), NewObject);
        added += AddMissing(RewardType.POT, pot_data ??= new(), NewObject);
        added += AddMissing(RewardType.PLATE, plate_data ??= new(), NewObject);
        added += AddMissing(RewardType.FOOD, food_data ??= new(), NewObject);
        added += AddMissingDays(sign_data ??= new());
        return added;
    }

    // A new entry goes before the first stored entry with a larger sort value, so stored order stays.
    private static int AddMissing<TItem>(RewardType type, List<TItem> items, Func<string, bool, TItem> make) where TItem : ObjectData
    {
        items.RemoveAll(static item => item is null);
        foreach (var item in items)
        {
            item.serial_no ??= "";
        }
        var known = new HashSet<string>(items.Select(static item => item.serial_no));
        int added = 0;
        foreach (string key in ItemTables.Keys(type))
        {
            if (!known.Add(key))
            {
                continue;
            }
            var row = ItemTables.Row(type, key);
            int at = items.FindIndex(item => ItemTables.Row(type, item.serial_no).sort > row.sort);
            items.Insert(at < 0 ? items.Count : at, make(key, row.unlock_type == ObjUnlockType.NULL));
            added++;
        }
        return added;
    }

    private static int AddMissingDays(List<SignObjectData> days)
    {
        days.RemoveAll(static day => day is null);
        var table = CSVManager.Init().GetData<SignDataCSV>(GameData.SignCSV);
        var known = new HashSet<string>(days.Select(static day => day.serial_no ?? ""));
        int added = 0;
        foreach (string key in table.GetKeys())
        {
            if (!known.Add(key))
            {
                continue;
            }
            var day = NewSign(table.GetData(key));
            int at = days.FindIndex(stored => stored.sign_day > day.sign_day);
            days.Insert(at < 0 ? days.Count : at, day);
            added++;
        }
        return added;
    }
}
