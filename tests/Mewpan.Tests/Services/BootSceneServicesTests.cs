/*
 * Loads the real boot scene into a test engine and checks the order and wiring of its services,
 * then checks that the settings declared by the game's assemblies turn down malformed values.
 */
using Kiln.App;
using Kiln.Core;

namespace Mewpan.Tests.Services;

public class BootSceneServicesTests
{
    [Fact]
    public void BootScene_Should_StartTheLogFirst_AndWireTheServices()
    {
        using var world = new ServiceWorld(settings: new Dictionary<string, string> { ["MEWPAN_ACCOUNT_LATENCY_MS"] = "0" });
        MewpanGame.LoadBootScene(world.Engine);
        // The log manager has to be the first object so that it is listening when the later ones
        // start; the broker's line is looked for in its file below.
        var first = world.Engine.Objects[0];
        Assert.Equal("LogManager", first.name);
        Assert.NotNull(LogManager.Instance);
        var kit = GameObject.Find("Gatekit")!.GetComponent<GameGatekit>()!;
        Assert.Same(kit, GameEventManager.Game_Event!.sdk);
        Assert.NotNull(GameObject.Find("AdBroker")!.GetComponent<AdBroker>());

        world.Frames(30);
        Assert.Contains(AccountBridgeTests.Analytics(world), e => e.GetProperty("name").GetString() == "fb_mobile_activate_app");
        Assert.Contains("AdBroker init succ", File.ReadAllText(LogManager.Instance!.GetLogFilePath()));
    }

    [Fact]
    public void ServiceSettings_Should_BeDeclaredByTheGame_SoBadValuesStopTheStart()
    {
        // Load can judge only settings that are declared, so the assemblies are read first.
        foreach (var asm in MewpanGame.Definition.ComponentAssemblies)
        {
            Settings.DeclareFrom(asm);
        }
        string[] names =
        {
            "MEWPAN_ACCOUNT_INIT_FAIL", "MEWPAN_ACCOUNT_LOGIN_CODE", "MEWPAN_ACCOUNT_LATENCY_MS", "MEWPAN_AD_FILL",
            "MEWPAN_AD_LATENCY_MS", "MEWPAN_AD_PLATFORM", "MEWPAN_AD_UNIT_GACHA", "MEWPAN_AD_UNIT_VIDEO",
            "MEWPAN_AD_UNIT_OPEN", "MEWPAN_AD_UNIT_BANNER", "MEWPAN_AD_UNIT_INTERSTITIAL",
        };
        Assert.All(names, n => Assert.Contains(Settings.Declared, d => d.Name == n));

        // The lookup answers null for the other names, which leaves one bad value to cause the
        // error: 16 hexadecimal digits, but in capitals.
        var (_, error) = Settings.Load(null, n => n == "MEWPAN_AD_UNIT_VIDEO" ? "6A1F0C3B9D2E4A02" : null);
        Assert.Equal("MEWPAN_AD_UNIT_VIDEO: '6A1F0C3B9D2E4A02' is not 16 lowercase hexadecimal digits", error);
        (_, error) = Settings.Load(null, n => n == "MEWPAN_ACCOUNT_LOGIN_CODE" ? "two" : null);
        Assert.NotNull(error);
    }
}
