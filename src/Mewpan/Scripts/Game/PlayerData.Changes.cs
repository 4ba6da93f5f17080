namespace Mewpan;

// The changes every screen and the level make on the record; callers save afterwards.
public partial class PlayerData
{
    /// <summary>The ownership list of a kind (the cats' entries as plain items); empty for coins.</summary>
    public IEnumerable<ObjectData> Items(RewardType type) => type switch
    {
        RewardType.Cat => cat_data,
        RewardType.CLOTH => clothe_data,
        RewardType.POT => pot_data,
        RewardType.PLATE => plate_data,
        RewardType.FOOD => food_data,
        _ => Array.Empty<ObjectData>(),
    };

    /// <summary>The first entry of that kind with that serial number, or null.</summary>
    public ObjectData? FindItem(RewardType type, string serial_no)
        => Items(type).FirstOrDefault(item => item is not null && item.serial_no == serial_no);

    public CatObjectData? FindCat(string serial_no)
        => cat_data.FirstOrDefault(cat => cat is not null && cat.serial_no == serial_no);

    /// <summary>Marks the item owned; false when the list has no entry for it (lists are never extended).</summary>
    public bool Unlock(RewardType type, string serial_no)
    {
        var item = FindItem(type, serial_no);
        if (item is null)
        {
            return false;
        }
        item.unlock = true;
        return true;
    }

    public void AddCoin(int count) => catcoin = AddCapped(catcoin, count);

    /// <summary>
    /// Buys the item for its row's unlock_value in coins (0 when that is not a whole number) when
    /// the player has enough. An item without an entry, or one already owned, is not charged.
    /// </summary>
    public bool BuyWithCoin(RewardType type, string serial_no)
    {
        var item = FindItem(type, serial_no);
        if (item is null || item.unlock)
        {
            return false;
        }
        int price = GameTools.IntParse(ItemTables.Row(type, serial_no).unlock_value, 0);
        if (catcoin < price)
        {
            return false;
        }
        catcoin = (int)Math.Clamp((long)catcoin - price, int.MinValue, int.MaxValue);
        item.unlock = true;
        return true;
    }

    /// <summary>Coins add <paramref name="count"/>; an item reward unlocks the item (the count is not used).</summary>
    public void GiveReward(RewardType type, string serial_no, int count)
    {
        if (type == RewardType.COIN)
        {
            AddCoin(count);
        }
        else
        {
            Unlock(type, serial_no);
        }
    }

    /// <summary>Chooses the pot, plate or food used in play; other kinds change nothing.</summary>
    public bool UseItem(RewardType type, string serial_no)
    {
        switch (type)
        {
            case RewardType.POT:
                pot_serial_no = serial_no;
                return true;
            case RewardType.PLATE:
                plate_serial_no = serial_no;
                return true;
            case RewardType.FOOD:
                food_serial_no = serial_no;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Dresses the cat; "3000" takes its clothing off.</summary>
    public bool DressCat(string cat_serial_no, string clothe_serial_no)
    {
        var cat = FindCat(cat_serial_no);
        if (cat is null)
        {
            return false;
        }
        cat.wear_cloth_serial_no = clothe_serial_no;
        return true;
    }

    /// <summary>
    /// On the first clear of level <paramref name="lv"/>: every cat, pot, plate, food and clothing
    /// whose row unlocks by level with the value <paramref name="lv"/> becomes owned. Returns how many.
    /// </summary>
    public int UnlockByLv(int lv)
    {
        int unlocked = 0;
        foreach (var type in ItemTables.Kinds)
        {
            foreach (var item in Items(type))
            {
                if (item is null || item.unlock)
                {
                    continue;
                }
                var row = ItemTables.Row(type, item.serial_no);
                if (row.unlock_type == ObjUnlockType.LV && GameTools.IntParse(row.unlock_value, -1) == lv)
                {
                    item.unlock = true;
                    unlocked++;
                }
            }
        }
        return unlocked;
    }

    /// <summary>
    /// A won level feeds the cat: growth rises by the food's nutrition up to the cat's need, and a
    /// favourite food adds 3 closeness up to 100.
    /// </summary>
    public bool FeedCat(string cat_serial_no, string food_serial_no)
    {
        var cat = FindCat(cat_serial_no);
        if (cat is null)
        {
            return false;
        }
        var manager = CSVManager.Init();
        var row = manager.GetData<CatDataCSV>(GameData.CatCSV).GetData(cat_serial_no);
        var food = manager.GetData<FoodDataCSV>(GameData.FoodCSV).GetData(food_serial_no);
        cat.group_value = Math.Min(row.total_use_nutrition, cat.group_value + food.nutrition);
        if (row.favourite_foods is not null && row.favourite_foods.Contains(food_serial_no))
        {
            cat.close_value = Math.Min(100, cat.close_value + 3);
        }
        return true;
    }
}
