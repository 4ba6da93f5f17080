/*
 * Checks the static values the game is tuned by: the table keys, the fifteen tuning fields of
 * GameData, and the per-level values worked out from a level row. The tuning values exist as
 * GameData fields, as GameSetting fields and as GameSetting.json, and the tests hold all three to
 * one list of names in one order. ApplySetting carries values from a GameSetting, made in code or
 * parsed from JSON, into GameData. Because that state is static, each test case opens its own
 * GameDataScope and disposes it at the end.
 */
using System.Numerics;
using System.Text.Json;
using Kiln.App;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// The order counts: it is compared in sequence with the public fields of GameSetting and with
    /// the JSON properties, and the expected arrays below list their values by it.
    /// </summary>
    private static readonly string[] TuningNames =
    {
        "FlyMaxHeight", "FlyTotalTime", "CameraLerpSpeed", "CameraPerfectSockTime", "CameraPerfectSockForce", "RandomFailForce",
        "PotToCheckWaitTime", "PotAsyncNextPotRotationSpeed", "PotDisableSpeed", "BaseScale", "NotFlyChargeTime",
        "ChargeVfxMaxScale", "Round_Angle", "PotRotation3_Speed", "Max_Close_value",
    };

    private readonly GameDataScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static object? Tuning(string name) => typeof(GameData).GetField(name)!.GetValue(null);

    [Fact]
    public void Keys_and_built_in_defaults_are_the_documented_values()
    {
        Assert.Equal(new[] { "LvData", "PotData", "CatData", "ClotheData", "CatPlateData", "FoodData", "CatProcessData", "GaChaData", "RankData", "SignData" },
            new[] { GameData.LvCSV, GameData.PotCSV, GameData.CatCSV, GameData.ClotheCSV, GameData.PlateCSV, GameData.FoodCSV, GameData.CatProcessCSV, GameData.GaChaCSV, GameData.RankCSV, GameData.SignCSV });
        Assert.Equal(new object[] { 2.0f, 0.8f, 0.1f, 0.5f, 0.02f, new Vector3(120, 70, 0), 1.0f, 0.05f, 0.1f, 0.4165206f, 0.16667f, 1.8f, 25f, 0.2f, 100 },
            TuningNames.Select(Tuning).ToArray());
        Assert.Equal(TuningNames, typeof(GameSetting).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public).Select(f => f.Name));
        var setting = new GameSetting();
        Assert.All(TuningNames, n => Assert.Equal(typeof(GameSetting).GetField(n)!.GetValue(setting), Tuning(n)));
    }

    [Fact]
    public void Applying_a_setting_copies_all_fifteen_values()
    {
        // Each value differs from the others and from its default, so a field that is skipped or
        // swapped with another shows up in the comparison.
        var setting = new GameSetting
        {
            FlyMaxHeight = 3, FlyTotalTime = 4, CameraLerpSpeed = 5, CameraPerfectSockTime = 6, CameraPerfectSockForce = 7,
            RandomFailForce = new Vector3(8, 9, 10), PotToCheckWaitTime = 11, PotAsyncNextPotRotationSpeed = 12, PotDisableSpeed = 13,
            BaseScale = 14, NotFlyChargeTime = 15, ChargeVfxMaxScale = 16, Round_Angle = 17, PotRotation3_Speed = 18, Max_Close_value = 50,
        };
        GameData.ApplySetting(setting);
        Assert.Equal(new object[] { 3f, 4f, 5f, 6f, 7f, new Vector3(8, 9, 10), 11f, 12f, 13f, 14f, 15f, 16f, 17f, 18f, 50 }, TuningNames.Select(Tuning).ToArray());
    }

    /// <summary>
    /// The rotation speed is 29 divided by the charge time, max / speed: 2 / 0.5 = 4 gives 7.25,
    /// and 3.84 / 1.6 = 2.4 gives 12.083333. The row's cook time of 20 passes through for tutorial
    /// values 10 and 4, but becomes 2 for 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 10, 7.25f, 20f)]
    [InlineData(1.6f, 3.84f, 3, 12.083333f, 2f)]
    [InlineData(0.03333f, 3f, 4, 0.32219f, 20f)]
    public void A_level_row_sets_the_per_level_values(float speed, float max, int tutorial, float rotation, float cook)
    {
        var row = new LvDataCSV { scale = 0.9f, charge_speed = speed, max_charge_speed = max, pot_rotation_speed = 0.02f, pot_mark_move_speed = 6, pot_check_width = 150, cook_time = 20 };
        GameData.SetLvData(7, row, tutorial);
        Assert.Equal((7, 0.9f, speed, max, 0.02f, 6f, 150f, cook), (GameData.Cur_Lv, GameData.CurGameScale, GameData.PotChargeSpeed, GameData.PotChargeMax, GameData.PotRotationSpeed, GameData.MarkSpeed, GameData.FeedWidth, GameData.FoodCookTime));
        Assert.Equal(rotation, GameData.PotChargeRotationSpeed, 0.00001f);
        // Compared without a tolerance, so the order of the float divisions matters; 29 * speed /
        // max could differ in the last bit.
        Assert.Equal(29f / (max / speed), GameData.PotChargeRotationSpeed);
    }

    [Fact]
    public void The_shipped_tuning_values_are_the_setting_record_in_its_json_form()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "GameSet", "GameSetting.json")).TrimEnd('\n');
        Assert.Equal(Json.ToJson(new GameSetting()), text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(TuningNames, doc.RootElement.EnumerateObject().Select(p => p.Name));

        // A field the JSON leaves out keeps its GameSetting default, and ApplySetting then writes
        // that default too: FlyMaxHeight is 2.0, not zero.
        var parsed = Json.FromJson<GameSetting>("{\"Max_Close_value\":50}");
        GameData.ApplySetting(parsed);
        Assert.Equal((50, 2.0f), (GameData.Max_Close_value, GameData.FlyMaxHeight));
    }
}
