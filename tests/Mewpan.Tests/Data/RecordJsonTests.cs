/*
 * Compares two ways of writing the same JSON: the generated type information in Json.Options, and
 * a second set of options, Reflected, that serves as the reference. Each kind of value is written
 * by both, read back through Json, and written again by the reference, and the texts must match
 * exactly. The values are filled with extremes such as control characters, emoji, NaN and integer
 * limits, because that is where two serializers would part. Building the full record needs the
 * small tables, which the constructor puts in place first.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln.App;
using Mewpan.Tests.TestSupport;
using PlatformSdk.Account;

namespace Mewpan.Tests.Data;

/// <summary>The game's and the account service's generated JSON against the reflection path it replaced.</summary>
public sealed class RecordJsonTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public RecordJsonTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    private static readonly JsonSerializerOptions Reflected = Json.CreateOptions();

    private static PlayerData FullRecord()
    {
        // Values are set away from their defaults wherever possible, since a property lost in
        // writing or reading would otherwise come back as its default and go unnoticed.
        var p = new PlayerData
        {
            version = "9.9.9", role_uid = "uid-\u0001-\u2028", role_name = "小猫 \"Mia\" \\ é 😺 <b>&amp;</b>", role_icon_sno = "2005",
            is_bind_fb = true, is_bind_google = true, fb_account_name = "Ω", google_account_name = null,
            cur_lv = int.MaxValue, unlock_lv = int.MinValue, finish_all_lv = true, catcoin = -1,
            select_cat = new() { "2005", "", "2001", "2001" }, pot_serial_no = "", plate_serial_no = "4002", food_serial_no = "5002",
            gacha_data = new() { "3002", "0", "猫" }, gacha_count = int.MaxValue, ad_click_time = long.MinValue, ad_finish_count = 3,
            last_open_time = long.MaxValue, last_close_time = 0, open_app_count = 9, last_sign_time = -2,
            tutorial_progress = 27, last_gacha_time = 1_700_000_000_004, sound_volume = float.NaN, sfx_volume = float.Epsilon,
        };
        foreach (var cat in p.cat_data)
        {
            (cat.unlock, cat.group_value, cat.close_value, cat.wear_cloth_serial_no) = (true, int.MaxValue, -7, "3002");
        }
        // An entry the tables don't have is added to each list, so a list rebuilt from the tables
        // instead of read from the text would be one entry short.
        foreach (var list in new[] { p.clothe_data, p.pot_data, p.plate_data, p.food_data })
        {
            list.Add(new ObjectData { serial_no = "9999 新", unlock = true });
        }
        p.sign_data[0].is_sign = true;
        p.sign_data[^1].is_ad_sign = true;
        p.sign_data.Add(new SignObjectData { serial_no = "8009", sign_day = int.MinValue });
        return p;
    }

    /// <summary>
    /// Names, not objects: xUnit reads this member without a test instance, when the constructor
    /// hasn't yet put the tables FullRecord needs.
    /// </summary>
    public static TheoryData<string> Records => new() { "record", "tuning", "user", "error", "bind", "parameters" };

    private static object Make(string kind) => kind switch
    {
        "record" => FullRecord(),
        "tuning" => new GameSetting { RandomFailForce = new Vector3(float.PositiveInfinity, -0f, 1e-30f), Max_Close_value = int.MinValue, BaseScale = float.MaxValue },
        "user" => new UserInfo { uid = "1", userName = "猫\"", token = "t", openType = "guest", isGuest = true, errMsg = "ok" },
        "error" => new ErrorInfo { errMsg = "日本語 \n", code = -3 },
        "bind" => new BindInfo { isBindFacebook = true, fbAccountName = "Zoë", isBindVK = true },
        _ => new Dictionary<string, object> { ["level"] = 3, ["name"] = "猫", ["coins"] = long.MaxValue, ["share"] = 0.25 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Generated_info_writes_the_reflection_paths_text_and_reads_it_back_whole(string kind)
    {
        var value = Make(kind);
        var type = value.GetType();
        // Without this check the test could pass for nothing: if Json.Options fell back to
        // reflection, both texts would agree anyway.
        Assert.IsAssignableFrom<JsonSerializerContext>(Json.Options.GetTypeInfo(type).OriginatingResolver);

        string text = JsonSerializer.Serialize(value, type, Reflected);
        Assert.Equal(text, Json.ToJson(value));
        var back = Json.FromJson(text, type);
        // The value read back is compared through its text, so these classes need no equality of
        // their own and NaN, which equals nothing under ==, causes no trouble.
        Assert.Equal(text, JsonSerializer.Serialize(back, type, Reflected));
    }

    [Fact]
    public void The_full_record_keeps_its_names_readable_and_its_odd_numbers_exact()
    {
        string text = Json.ToJson(FullRecord());
        // Chinese and accented letters, and the characters < > &, stay as they are. The emoji lies
        // outside the basic plane and is written as its two escaped surrogates.
        Assert.Contains("\"role_name\":\"小猫 \\\"Mia\\\" \\\\ é \\uD83D\\uDE3A <b>&amp;</b>\"", text);
        Assert.Contains("\"cur_lv\":2147483647,\"unlock_lv\":-2147483648,", text);
        // JSON has no number for NaN, so it is written as a string; the smallest float, 1E-45,
        // stays a number.
        Assert.Contains("\"sound_volume\":\"NaN\",\"sfx_volume\":1E-45}", text);
        var back = Json.FromJson<PlayerData>(text);
        Assert.True(float.IsNaN(back.sound_volume));
        Assert.Equal((long.MaxValue, long.MinValue), (back.last_open_time, back.ad_click_time));
        Assert.Equal("9999 新", back.food_data[^1].serial_no);
    }
}
