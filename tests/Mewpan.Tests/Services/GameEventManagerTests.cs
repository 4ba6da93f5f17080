/*
 * Calls the event methods of GameEventManager and compares what reaches the analytics file, line
 * by line. Events builds a manager joined to its kit, each call appends JSON lines, and Lines
 * reads them back and folds each into one short text. The tests compare whole lists, so a missing,
 * extra or reordered event fails as surely as a wrong parameter.
 */
using System.Text.Json;
using Kiln.Core;

namespace Mewpan.Tests.Services;

public class GameEventManagerTests
{
    /// <summary>
    /// Links the kit by hand, which must happen before the first event is sent. The check shows
    /// that adding the component is enough to make it the static instance.
    /// </summary>
    private static GameEventManager Events(ServiceWorld world)
    {
        var go = new GameObject("Gatekit");
        var kit = go.AddComponent<GameGatekit>();
        var events = go.AddComponent<GameEventManager>();
        events.sdk = kit;
        Assert.Same(events, GameEventManager.Game_Event);
        return events;
    }

    /// <summary>
    /// The value appears only where the record has one, so a firebase line reads "firebase
    /// level_end null" and a facebook line "facebook Schedule 0 null". Raw JSON text keeps the key
    /// order and number format as written, and so the tests pin those too.
    /// </summary>
    private static string Line(JsonElement e) =>
        $"{e.GetProperty("service").GetString()} {e.GetProperty("name").GetString()}"
        + (e.TryGetProperty("value", out var v) ? " " + v.GetRawText() : "")
        + " " + e.GetProperty("parameters").GetRawText();

    private static List<string> Lines(ServiceWorld world) => AccountBridgeTests.Analytics(world).Select(Line).ToList();

    /// <summary>
    /// The rows for 2, 4, 9 and 11 sit beside the special clicks and prove an exact match, not a
    /// threshold. In the expected facebook lines the number equals the count of parameters, such as
    /// 3 for fb_mobile_add_to_cart.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, "facebook AdImpression 1 {\"AD_TYPE\":\"\"}")]
    [InlineData(4, null)]
    [InlineData(5, "facebook fb_mobile_add_payment_info 1 {\"SUCCESS\":\"\"}")]
    [InlineData(9, null)]
    [InlineData(10, "facebook fb_mobile_add_to_cart 3 {\"CONTENT_TYPE\":\"\",\"CONTENT\":\"\",\"CURRENCY\":\"\"}")]
    [InlineData(11, null)]
    public void OnClick_ADButton_Should_SendASecondEvent_OnlyOnTheThirdFifthAndTenth(int n, string? extra)
    {
        using var world = new ServiceWorld();
        Events(world).OnClick_ADButton(n);
        var expected = new List<string> { "facebook fb_mobile_level_achieved 1 {\"AD_TYPE\":\"\"}" };
        if (extra is not null)
        {
            expected.Add(extra);
        }
        Assert.Equal(expected, Lines(world));
    }

    [Fact]
    public void AdRevenue_Should_SendSixParametersInOrder_AndAFinishedReward_None()
    {
        using var world = new ServiceWorld(settings: new Dictionary<string, string> { ["MEWPAN_AD_PLATFORM"] = "testmed" });
        var events = Events(world);
        events.AdRevenue("REWARDED", "6a1f0c3b9d2e4a02", 0.0125);
        // Sends the same event name with null parameters, so the name alone does not tell a
        // revenue report from a finished reward.
        events.FinishGetADReward();
        Assert.Equal(new[]
        {
            "firebase ad_impression {\"ad_format\":\"REWARDED\",\"ad_source\":\"6a1f0c3b9d2e4a02\",\"ad_platform\":\"testmed\",\"ad_unit_name\":\"\",\"currency\":\"USD\",\"value\":0.0125}",
            "firebase ad_impression null",
        }, Lines(world));
    }

    [Fact]
    public void EveryOperation_Should_SendItsEvents_FirebaseFirst()
    {
        using var world = new ServiceWorld();
        var e = Events(world);
        // Thirteen calls give fifteen lines: FirstFinishLv and FinishTutorial each send a firebase
        // event and then a facebook one.
        e.OpenApp();
        e.LoginSucc();
        e.FirstClickStartLv();
        e.FirstFinishLv();
        e.FinishTutorial();
        e.OnClick_UnLockFashion("2001");
        e.GamePlayThreeMin();
        e.GamePlayFiveMin();
        e.GamePlayTenMin();
        e.LoginLimitTwoDay();
        e.LoginLimitThreeDay();
        e.LoginLimitSevenDay();
        // Values keep their JSON type, so 3 and true stay unquoted, and the non-Latin character is
        // written unescaped.
        e.FireBase_UpdateEvent("custom", new Dictionary<string, object> { ["n"] = 3, ["ok"] = true, ["s"] = "猫" });
        Assert.Equal(new[]
        {
            "facebook fb_mobile_activate_app 0 null",
            "facebook fb_mobile_complete_registration 1 {\"REGISTRATION_METHOD\":\"\"}",
            "firebase level_start null",
            "firebase level_end null",
            "facebook fb_mobile_level_achieved 0 null",
            "firebase tutorial_complete null",
            "facebook fb_mobile_tutorial_completion 1 {\"SUCCESS\":\"\"}",
            "facebook fb_mobile_tutorial_completion 1 {\"CONTENT_ID\":\"2001\"}",
            "facebook Schedule 0 null",
            "facebook fb_mobile_search 3 {\"CONTENT_TYPE\":\"\",\"SEARCH_STRING\":\"\",\"SUCCESS\":\"\"}",
            "facebook StartTrial 2 {\"ORDER_ID\":\"\",\"CURRENCY\":\"\"}",
            "facebook SubmitApplication 0 null",
            "facebook fb_mobile_achievement_unlocked 1 {\"DESCRIPTION\":\"\"}",
            "facebook fb_mobile_content_view 3 {\"CONTENT_TYPE\":\"\",\"CONTENT\":\"\",\"CURRENCY\":\"\"}",
            "firebase custom {\"n\":3,\"ok\":true,\"s\":\"猫\"}",
        }, Lines(world));
    }

    [Fact]
    public void AnalyticsFile_Should_KeepEarlierLines_AndStampEachWithTheClock()
    {
        using var world = new ServiceWorld();
        var e = Events(world);
        e.OpenApp();
        // 23:59:58 plus 90 minutes and 250 ms is 01:29:58.250 on the first of the next month,
        // while the earlier line must keep its own stamp.
        world.Now = ServiceWorld.Start.AddMinutes(90).AddMilliseconds(250);
        e.GamePlayThreeMin();
        var stamps = AccountBridgeTests.Analytics(world).Select(l => l.GetProperty("time").GetString()).ToArray();
        Assert.Equal(new[] { "2024-01-31T23:59:58.000Z", "2024-02-01T01:29:58.250Z" }, stamps);
    }
}
