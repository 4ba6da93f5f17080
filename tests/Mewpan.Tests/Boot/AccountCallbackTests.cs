/*
 * Checks how answers from the account service reach the player record: login, failed login, and
 * binding or unbinding Facebook. Each test runs real launches through BootWorld on a temporary
 * folder, where two worlds on the same folder act as one player starting the app twice. The save
 * file is edited only between launches, after one has written it and before the next reads it.
 */
using System.Text.Json.Nodes;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

public class AccountCallbackTests
{
    private static string SaveOf(TempFolder folder) => Path.Combine(folder.Path, "data", DataManager.FileName);

    /// <summary>
    /// Leaving the method disposes the world, which shuts the engine down; only then is the save
    /// file edited.
    /// </summary>
    private static void FirstLaunch(TempFolder folder)
    {
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
    }

    [Theory]
    [InlineData(PlayerData.DefaultRoleName, true)]
    [InlineData("Mochi", false)]
    public void Login_Should_GiveTheAccountName_OnlyToAPlayerStillNamedByDefault(string roleName, bool takesAccountName)
    {
        using var folder = new TempFolder();
        FirstLaunch(folder);
        BootWorld.EditSave(SaveOf(folder), "role_name", roleName);
        // The first launch has already logged in, so the name and uid are put back to what the
        // case needs.
        BootWorld.EditSave(SaveOf(folder), "role_uid", "");

        using var world = new BootWorld(folder, BootWorld.FirstDay.AddHours(3));
        world.BootToWorkingScene();

        var user = world.Kit.user_info!;
        Assert.Contains("登录 " + user.uid + "  " + user.userName, world.Logs);
        Assert.Equal(takesAccountName ? user.userName : "Mochi", GameData.player_data.role_name);
        // The record in memory has changed by now, but the file still holds the edited name until
        // Quit.
        Assert.Equal(user.uid, GameData.player_data.role_uid);
        // The login itself saves nothing; the next save carries the values.
        Assert.Equal(roleName, world.ReadSave().role_name);
        world.Quit();
        Assert.Equal(takesAccountName ? user.userName : "Mochi", world.ReadSave().role_name);
        Assert.Equal(user.uid, world.ReadSave().role_uid);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void FailedLogin_Should_ToastOnlyForCodesTwoAndThree_AndKeepTheRecord(int code, bool toast)
    {
        using var folder = new TempFolder();
        // The setting makes the login answer with the given code: 2 and 3 show the toast once, 1
        // stays silent.
        using var world = new BootWorld(folder, BootWorld.FirstDay,
            new Dictionary<string, string> { ["MEWPAN_ACCOUNT_LOGIN_CODE"] = code.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        world.BootToWorkingScene();

        Assert.Equal(toast ? 1 : 0, world.Logs.Count(l => l == "Toast仅在Android设备上可用：登录失败"));
        Assert.Equal(PlayerData.DefaultRoleName, GameData.player_data.role_name);
        Assert.Equal("", GameData.player_data.role_uid);
        Assert.DoesNotContain(world.NewEvents(), e => e == "fb_mobile_complete_registration");
    }

    [Fact]
    public void BindResults_Should_CopyTheBindStateIntoTheRecord_EachTime()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        // This reference is kept across both answers, so the waits below see changes only if the
        // record is updated in place.
        var data = GameData.player_data;
        var user = world.Kit.user_info!;

        world.Kit.BindUser(PlatformSdk.Account.AccountSdk.BindFacebook);
        // The answer does not come within the call, so frames are stepped until the record shows
        // it.
        world.Until(() => data.is_bind_fb, "the Facebook bind answer");
        Assert.Equal(user.userName, data.fb_account_name);
        Assert.False(data.is_bind_google);
        Assert.Equal("", data.google_account_name);

        // The same call on an account already bound unbinds it, and the stored name is emptied
        // with the flag.
        world.Kit.BindUser(PlatformSdk.Account.AccountSdk.BindFacebook);
        world.Until(() => !data.is_bind_fb, "the Facebook unbind answer");
        Assert.Equal("", data.fb_account_name);
    }
}
