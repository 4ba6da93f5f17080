namespace Mewpan;

/// <summary>
/// The five collectable tables (cats, clothes, pots, plates, foods) seen alike, by the
/// <see cref="RewardType"/> that names them.
/// </summary>
public static class ItemTables
{
    /// <summary>The item kinds in the order level unlocks go through them.</summary>
    public static readonly RewardType[] Kinds = { RewardType.Cat, RewardType.POT, RewardType.PLATE, RewardType.FOOD, RewardType.CLOTH };

    /// <summary>The table key of a kind; null for coins.</summary>
    public static string? KeyOf(RewardType type) => type switch
    {
        RewardType.Cat => GameData.CatCSV,
        RewardType.CLOTH => GameData.ClotheCSV,
        RewardType.POT => GameData.PotCSV,
        RewardType.PLATE => GameData.PlateCSV,
        RewardType.FOOD => GameData.FoodCSV,
        _ => null,
    };

    /// <summary>The serial numbers of a kind's table in file order (none for coins).</summary>
    public static IReadOnlyList<string> Keys(RewardType type)
    {
        var m = CSVManager.Init();
        return type switch
        {
            RewardType.Cat => m.GetData<CatDataCSV>(GameData.CatCSV).GetKeys().ToArray(),
            RewardType.CLOTH => m.GetData<ClotheDataCSV>(GameData.ClotheCSV).GetKeys().ToArray(),
            RewardType.POT => m.GetData<PotDataCSV>(GameData.PotCSV).GetKeys().ToArray(),
            RewardType.PLATE => m.GetData<CatPlateDataCSV>(GameData.PlateCSV).GetKeys().ToArray(),
            RewardType.FOOD => m.GetData<FoodDataCSV>(GameData.FoodCSV).GetKeys().ToArray(),
            _ => Array.Empty<string>(),
        };
    }

    /// <summary>The row of an item; a missing row (or coins) gives the all-zero row.</summary>
    public static ItemRow Row(RewardType type, string serial_no)
    {
        var m = CSVManager.Init();
        switch (type)
        {
            case RewardType.Cat:
                var cat = m.GetData<CatDataCSV>(GameData.CatCSV).GetData(serial_no);
                return new ItemRow(cat._serial_no, cat.unlock_type, cat.unlock_value, cat.icon, cat.sort, cat.score);
            case RewardType.CLOTH:
                var clothe = m.GetData<ClotheDataCSV>(GameData.ClotheCSV).GetData(serial_no);
                return new ItemRow(clothe._serial_no, clothe.unlock_type, clothe.unlock_value, clothe.icon, clothe.sort, clothe.score);
            case RewardType.POT:
                var pot = m.GetData<PotDataCSV>(GameData.PotCSV).GetData(serial_no);
                return new ItemRow(pot._serial_no, pot.unlock_type, pot.unlock_value, pot.icon, pot.sort, pot.score);
            case RewardType.PLATE:
                var plate = m.GetData<CatPlateDataCSV>(GameData.PlateCSV).GetData(serial_no);
                return new ItemRow(plate._serial_no, plate.unlock_type, plate.unlock_value, plate.icon, plate.sort, plate.score);
            case RewardType.FOOD:
                var food = m.GetData<FoodDataCSV>(GameData.FoodCSV).GetData(serial_no);
                return new ItemRow(food._serial_no, food.unlock_type, food.unlock_value, food.icon, food.sort, food.score);
            default:
                return default;
        }
    }
}
