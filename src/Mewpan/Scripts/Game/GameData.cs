namespace Mewpan;

/// <summary>
/// The game's global values: table keys, tuning constants (defaults replaced from the tuning
/// asset at start-up), the values of the level being played, the language and the player record.
/// </summary>
public static class GameData
{
    public const string LvCSV = "LvData";
    public const string PotCSV = "PotData";
    public const string CatCSV = "CatData";
    public const string ClotheCSV = "ClotheData";
    public const string PlateCSV = "CatPlateData";
    public const string FoodCSV = "FoodData";
    public const string CatProcessCSV = "CatProcessData";
    public const string GaChaCSV = "GaChaData";
    public const string RankCSV = "RankData";
    public const string SignCSV = "SignData";

    public static float FlyMaxHeight = 2.0f;
    public static float FlyTotalTime = 0.8f;
    public static float CameraLerpSpeed = 0.1f;
    public static float CameraPerfectSockTime = 0.5f;
    public static float CameraPerfectSockForce = 0.02f;
    public static Vector3 RandomFailForce = new(120, 70, 0);
    public static float PotToCheckWaitTime = 1.0f;
    public static float PotAsyncNextPotRotationSpeed = 0.05f;
    public static float PotDisableSpeed = 0.1f;
    public static float BaseScale = 0.4165206f;
    public static float NotFlyChargeTime = 0.16667f;
    public static float ChargeVfxMaxScale = 1.8f;
    public static float Round_Angle = 25;
    public static float PotRotation3_Speed = 0.2f;
    public static int Max_Close_value = 100;

    /// <summary>The device's system language in the engine's numbering (<see cref="SystemLanguage"/>).</summary>
    public static int language = 0;

    public static int Cur_Lv = 0;
    public static float PotChargeSpeed = 0;
    public static float PotChargeMax = 0;
    public static float CurGameScale = 0;
    public static float PotChargeRotationSpeed = 0;
    public static float PotRotationSpeed = 0;
    public static float MarkSpeed = 0;
    public static float FeedWidth = 0;
    public static float FoodCookTime = 0;

    /// <summary>The player's record, loaded at start-up before any screen opens.</summary>
    public static PlayerData player_data = null!;

    /// <summary>Copies the fifteen tuning values of the asset.</summary>
    public static void ApplySetting(GameSetting setting)
    {
        FlyMaxHeight = setting.FlyMaxHeight;
        FlyTotalTime = setting.FlyTotalTime;
        CameraLerpSpeed = setting.CameraLerpSpeed;
        CameraPerfectSockTime = setting.CameraPerfectSockTime;
        CameraPerfectSockForce = setting.CameraPerfectSockForce;
        RandomFailForce = setting.RandomFailForce;
        PotToCheckWaitTime = setting.PotToCheckWaitTime;
        PotAsyncNextPotRotationSpeed = setting.PotAsyncNextPotRotationSpeed;
        PotDisableSpeed = setting.PotDisableSpeed;
        BaseScale = setting.BaseScale;
        NotFlyChargeTime = setting.NotFlyChargeTime;
        ChargeVfxMaxScale = setting.ChargeVfxMaxScale;
        Round_Angle = setting.Round_Angle;
        PotRotation3_Speed = setting.PotRotation3_Speed;
        Max_Close_value = setting.Max_Close_value;
    }

    /// <summary>Puts every tuning value back to its built-in default.</summary>
    public static void ResetSetting() => ApplySetting(new GameSetting());

    /// <summary>Back to how a fresh process starts: built-in tuning, no level, no language, no record.</summary>
    internal static void ResetForTests()
    {
        ResetSetting();
        language = 0;
        Cur_Lv = 0;
        PotChargeSpeed = PotChargeMax = CurGameScale = PotChargeRotationSpeed = 0;
        PotRotationSpeed = MarkSpeed = FeedWidth = FoodCookTime = 0;
        player_data = null!;
    }

    /// <summary>
    /// Writes the values of the level being built from its row. While the tutorial is unfinished
    /// (<paramref name="tutorial_progress"/> 3 or less) the cooking time is 2; the food loader then
    /// multiplies <see cref="FoodCookTime"/> by the food's cook_scale.
    /// </summary>
    public static void SetLvData(int lv, LvDataCSV row, int tutorial_progress)
    {
        Cur_Lv = lv;
        CurGameScale = row.scale;
        PotChargeSpeed = row.charge_speed;
        PotChargeMax = row.max_charge_speed;
        PotChargeRotationSpeed = ChargeRotationSpeed(row.max_charge_speed, row.charge_speed);
        PotRotationSpeed = row.pot_rotation_speed;
        MarkSpeed = row.pot_mark_move_speed;
        FeedWidth = row.pot_check_width;
        FoodCookTime = tutorial_progress <= 3 ? 2 : row.cook_time;
    }

    /// <summary>29 ÷ (max ÷ speed), in single precision.</summary>
    public static float ChargeRotationSpeed(float max_charge_speed, float charge_speed)
    {
        float ratio = max_charge_speed / charge_speed;
        return 29f / ratio;
    }
}
