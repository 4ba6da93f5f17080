/*
 * Exercises GameGatekit, the bridge between the game and the account service, inside the test
 * process. A ServiceWorld supplies settings, data folder, log and hand-stepped frames; requests go
 * out through the kit, and their answers come back on later frames through callbacks that the
 * helpers wait for. Results are checked in three places: the kit's own state, the log and the
 * analytics file. A restart is played by shutting one world down and opening another on the same
 * folder, in that order. The bind confirmation is static and shared by all tests, so a test that
 * replaces it has to put it back.
 */
using System.Text.Json;
using Kiln.App;
using Kiln.Core;
using PlatformSdk.Account;

namespace Mewpan.Tests.Services;

public class AccountBridgeTests
{
    /// <summary>
    /// Latency is 0 unless a test says otherwise: the given settings are written after the default,
    /// so the same name replaces it. Passing the folder of an earlier world continues with the
    /// account stored there.
    /// </summary>
    private static ServiceWorld World(string? dir = null, params (string Name, string Value)[] settings)
    {
        var values = new Dictionary<string, string> { ["MEWPAN_ACCOUNT_LATENCY_MS"] = "0" };
        foreach (var (n, v) in settings)
        {
            values[n] = v;
        }
        return new ServiceWorld(dir, values);
    }

    /// <summary>
    /// Builds the kit without stepping a frame, so the caller still has time to set its callbacks
    /// before the first answer. The event manager is given its sdk by hand, as no scene does it
    /// here.
    /// </summary>
    private static GameGatekit Gatekit()
    {
        var go = new GameObject("Gatekit");
        var kit = go.AddComponent<GameGatekit>();
        go.AddComponent<GameEventManager>().sdk = kit;
        return kit;
    }

    /// <summary>Starts the bridge and waits for its initialisation.</summary>
    private static GameGatekit Started(ServiceWorld world)
    {
        var kit = Gatekit();
        bool done = false;
        // Set before the first frame is stepped; the answer takes two frames, so it can't be
        // missed.
        kit.callback = () => done = true;
        world.FramesUntil(() => done);
        return kit;
    }

    private static (int Code, UserInfo? User) Login(ServiceWorld world, GameGatekit kit, bool silent = true)
    {
        (int, UserInfo?)? result = null;
        // Set anew for each login, because the kit reports one answer to a callback and then lets
        // go of it.
        kit.login_callback = (c, u) => result = (c, u);
        if (silent)
        {
            kit.FreeLoginSDK();
        }
        else
        {
            kit.LoginSDK();
        }
        // The answer must not arrive inside the call itself: callers may rely on it coming on a
        // later frame.
        Assert.Null(result);
        world.FramesUntil(() => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// Reads one JSON object per line. A missing file means that nothing was sent, so it gives an
    /// empty list and not an error. Clone detaches each element from its JsonDocument, so the list
    /// can be kept on its own.
    /// </summary>
    internal static List<JsonElement> Analytics(ServiceWorld world)
    {
        var path = Path.Combine(world.DataDir, "analytics.jsonl");
        return !File.Exists(path)
            ? new List<JsonElement>()
            : File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Init_Should_AnswerOnALaterFrame_RaiseCallbackOnce_AndSendActivateApp()
    {
        using var world = World();
        var kit = Gatekit();
        int calls = 0;
        kit.SetInitSuccCallBack(() => calls++);
        // The frames are stepped one at a time to pin the moment: nothing after the first, one
        // call after the second. The callback is then cleared, which keeps it from being raised
        // again.
        world.Frames(1);
        Assert.Equal(0, calls);
        world.Frames(1);
        Assert.Equal(1, calls);
        Assert.Null(kit.callback);

        var e = Assert.Single(Analytics(world));
        Assert.Equal("facebook", e.GetProperty("service").GetString());
        Assert.Equal("fb_mobile_activate_app", e.GetProperty("name").GetString());
        Assert.Equal(0, e.GetProperty("value").GetDouble());
        // GetProperty throws if the name is absent, so this asks for a "parameters" entry that is
        // present and holds null.
        Assert.Equal(JsonValueKind.Null, e.GetProperty("parameters").ValueKind);
        Assert.Equal("2024-01-31T23:59:58.000Z", e.GetProperty("time").GetString());
    }

    [Fact]
    public void InitFailure_Should_LogCodeAndMessage_AndStillRaiseCallback()
    {
        using var world = World(null, ("MEWPAN_ACCOUNT_INIT_FAIL", "true"));
        // Started returns once the callback is raised, so reaching the next line already shows
        // that a failed start doesn't leave the game waiting.
        Started(world);
        var line = Assert.Single(world.Log, l => l.Text.StartsWith("Init Fail ", StringComparison.Ordinal));
        Assert.Equal(LogType.Error, line.Type);
        Assert.Equal("Init Fail 0 account service unavailable", line.Text);
        // The activation event belongs to a successful start and must not be sent after a failed
        // one.
        Assert.Empty(Analytics(world));
    }

    /// <summary>
    /// The cases cover text that is cut off, valid JSON that is not an object, a null string and an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData(AccountAnswer.InitFailed, "{\"code\":")]
    [InlineData(AccountAnswer.InitFailed, "null")]
    [InlineData(AccountAnswer.InitFailed, "[1]")]
    [InlineData(AccountAnswer.InitFailed, null)]
    [InlineData(AccountAnswer.LoginSuccess, "not json")]
    [InlineData(AccountAnswer.LoginFailed, "")]
    public void UnreadableAnswer_Should_EndWhatItAnswersAsAFailure(AccountAnswer answer, string? json)
    {
        using var world = World();
        var kit = Gatekit();
        int inits = 0;
        (int Code, UserInfo? User)? login = null;
        kit.callback = () => inits++;
        kit.login_callback = (c, u) => login = (c, u);

        // Handed straight to the kit with no frame stepped, so the answer must be dealt with fully
        // within this call.
        kit.OnAccountAnswer(answer, json!);

        bool init = answer == AccountAnswer.InitFailed;
        Assert.Equal(init ? 1 : 0, inits);
        // An unreadable init answer raises the init callback once and leaves the login alone. An
        // unreadable login answer gives code -1 with no user, even when it was announced as
        // LoginSuccess.
        Assert.Equal(init ? null : (-1, null), login);
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text.StartsWith($"Account answer {answer} is not readable"));
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text.StartsWith(init ? "Init Fail 0 unreadable answer" : "Login Fail -1 unreadable answer"));
    }

    [Theory]
    [InlineData(2, "Login Fail 2 login cancelled")]
    [InlineData(3, "Login Fail 3 network unavailable")]
    public void LoginFailure_Should_ReportItsCode_WithNoUser(int code, string logLine)
    {
        using var world = World(null, ("MEWPAN_ACCOUNT_LOGIN_CODE", code.ToString()));
        var kit = Started(world);
        // Uses LoginSDK, the login that isn't silent, so the failure path is covered for that
        // entry too.
        var (got, user) = Login(world, kit, silent: false);
        Assert.Equal(code, got);
        Assert.Null(user);
        Assert.Null(kit.user_info);
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text == logLine);
        Assert.DoesNotContain(Analytics(world), e => e.GetProperty("name").GetString() == "fb_mobile_complete_registration");
    }

    [Fact]
    public void SilentLogin_Should_CreateTheGuestOnce_AndKeepItsUidOnLaterRuns_WithoutStoringTheToken()
    {
        // Disposed in the finally block and not by using, because the second world works in the
        // first one's folder and has to be closed before it.
        var first = World();
        ServiceWorld? second = null;
        try
        {
            var kit = Started(first);
            var (code, user) = Login(first, kit);
            Assert.Equal(0, code);
            Assert.NotNull(user);
            Assert.Same(user, kit.user_info);
            Assert.True(user!.isGuest && user.isNewUser);
            // Twelve digits, the first of them not zero.
            Assert.Matches("^[1-9][0-9]{11}$", user.uid);
            Assert.Equal(user.uid, kit.GetUid());
            Assert.NotEmpty(user.token);
            // The activation event from the start comes first in the file, so the registration is
            // the last entry.
            var registration = Analytics(first).Last();
            Assert.Equal("fb_mobile_complete_registration", registration.GetProperty("name").GetString());
            Assert.Equal(1, registration.GetProperty("value").GetDouble());
            // Compares the raw text, so the parameters must be a nested object and not a string
            // holding JSON.
            Assert.Equal("{\"REGISTRATION_METHOD\":\"\"}", registration.GetProperty("parameters").GetRawText());

            // A second answer with no new callback is still handled, but reports to nobody.
            kit.FreeLoginSDK();
            first.Frames(2);
            // The event is counted for each successful login, whether or not a callback was set.
            Assert.Equal(2, Analytics(first).Count(e => e.GetProperty("name").GetString() == "fb_mobile_complete_registration"));
            var secondToken = kit.user_info!.token;
            Assert.NotEqual(user.token, secondToken);

            // Read after both logins, so either token would be found if it had been written to a
            // file in the data folder.
            var files = string.Concat(Directory.GetFiles(first.DataDir).Select(File.ReadAllText));
            Assert.DoesNotContain(user.token, files);
            Assert.DoesNotContain(secondToken, files);
            Assert.DoesNotContain(first.LogTexts, t => t.Contains(user.token) || t.Contains(secondToken));
            // The first world has to let go of the folder before the second one opens it.
            first.Shutdown();

            second = World(first.DataDir);
            var again = Login(second, Started(second)).User!;
            Assert.Equal(user.uid, again.uid);
            Assert.Equal(user.userName, again.userName);
            Assert.False(again.isNewUser);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void SilentLogin_Should_TakeTheGuestReadAhead_UnlessTheFileWasWrittenSince()
    {
        var first = World();
        ServiceWorld? second = null;
        try
        {
            var uid = Login(first, Started(first)).User!.uid;
            first.Shutdown();
            second = World(first.DataDir);
            var kit = Started(second);
            // The worker's part, run here: the login below finds it done.
            GuestAccountStore.PrepareReadAhead()();
            // Nothing else writes the claimed folder; a changed file shows which read the login used.
            var path = Path.Combine(second.DataDir, "guest_account.json");
            // The file now holds another uid while the read-ahead holds the old one. Getting the
            // old uid from the login proves that it used the read-ahead and not the disk.
            File.WriteAllText(path, File.ReadAllText(path).Replace(uid, "123456789012"));
            Assert.Equal(uid, Login(second, kit).User!.uid);

            // PrepareReadAhead returns the work and the second pair of parentheses runs it here.
            // Deleting the user afterwards changes the stored account, so this read is out of date
            // and the next login must not use it; a new guest shows that it didn't.
            GuestAccountStore.PrepareReadAhead()();
            kit.TrashUser();
            second.Frames(2);
            var fresh = Login(second, kit).User!;
            Assert.True(fresh.isNewUser);
            Assert.NotEqual(uid, fresh.uid);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void Logout_And_TrashUser_Should_SignOut_AndDeletingMakesANewGuest()
    {
        using var world = World();
        var kit = Started(world);
        var uid = Login(world, kit).User!.uid;
        kit.LogoutSDK();
        world.Frames(2);
        Assert.Null(kit.user_info);
        Assert.Equal("", kit.GetUid());

        // Logging out forgets the user in memory but keeps the stored guest, so the same uid comes
        // back. TrashUser removes the guest as well, and the login after it makes another.
        Assert.Equal(uid, Login(world, kit).User!.uid);
        kit.TrashUser();
        world.Frames(2);
        Assert.Null(kit.user_info);
        Assert.NotEqual(uid, Login(world, kit).User!.uid);
    }

    /// <summary>
    /// Broken JSON and readable JSON without a uid are reported with different reasons. A uid that
    /// is null counts as missing, even when a user name is there.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("{\"uid\":null,\"userName\":\"Guest1234\"}", "holds no uid")]
    [InlineData("{}", "holds no uid")]
    public void DamagedGuestFile_Should_FailTheLoginClearly_AndBeLeftAsItWas(string damaged, string reason)
    {
        using var world = World();
        Directory.CreateDirectory(world.DataDir);
        var path = Path.Combine(world.DataDir, "guest_account.json");
        // Written before the kit starts, so the login meets the damaged file and not one it made
        // itself.
        File.WriteAllText(path, damaged);
        var kit = Started(world);
        var (code, user) = Login(world, kit);
        Assert.Equal(1, code);
        Assert.Null(user);
        Assert.Contains(world.LogTexts, t => t.StartsWith("Login Fail 1 guest_account.json " + reason, StringComparison.Ordinal));
        // The file must survive the failed login unchanged: writing a new guest over it would
        // destroy whatever could still be recovered.
        Assert.Equal(damaged, File.ReadAllText(path));
    }

    [Fact]
    public void BindUser_Should_Toggle_EachService_Persist_AndReportEveryAnswer()
    {
        var first = World();
        ServiceWorld? second = null;
        var asked = new List<(string Service, bool Unbind)>();
        bool accept = true;
        // The lambda reads accept at the time of each question, so changing the variable later
        // changes the answer. It also notes what was asked, for comparison at the end.
        AccountSdk.Confirmation = new ScriptedConfirmation((s, u) => { asked.Add((s, u)); return accept; });
        try
        {
            var kit = Started(first);
            int binds = 0;
            kit.SetBindCallBack(() => binds++);

            // Nobody is logged in yet, so the bind fails without a question being asked, but the
            // callback is still raised.
            kit.BindUser("6");
            first.Frames(2);
            Assert.Equal(1, binds);
            var info = kit.GetUserBindInfo();
            Assert.False(info.isBindFacebook);
            Assert.Contains(first.LogTexts, t => t.StartsWith("onBindFailed {", StringComparison.Ordinal));

            var user = Login(first, kit).User!;
            kit.BindUser("6");
            first.Frames(2);
            info = kit.GetUserBindInfo();
            Assert.True(info.isBindFacebook);
            Assert.Equal(user.userName, info.fbAccountName);
            Assert.False(info.isBindGoogle);
            Assert.Contains("onBindSuccess " + AccountSdk.GetBindInfo(), first.LogTexts);

            kit.BindUser("8");
            first.Frames(2);
            // The same call unbinds a service that is already bound: "6" stands for Facebook,
            // which goes, while Google, bound by "8", stays.
            kit.BindUser("6");
            first.Frames(2);
            info = kit.GetUserBindInfo();
            Assert.False(info.isBindFacebook);
            Assert.Equal("", info.fbAccountName);
            Assert.True(info.isBindGoogle);

            // Refusing the question must leave Google bound and still raise the callback.
            accept = false;
            kit.BindUser("8");
            first.Frames(2);
            Assert.True(kit.GetUserBindInfo().isBindGoogle);
            Assert.Equal(5, binds);
            // Five calls were answered but four questions asked, as the one before login never got
            // that far. The flag is true for the third and fourth, where the service was already
            // bound.
            Assert.Equal(new[] { ("Facebook", false), ("Google", false), ("Facebook", true), ("Google", true) }, asked);
            first.Shutdown();

            second = World(first.DataDir);
            var kit2 = Started(second);
            Login(second, kit2);
            Assert.True(kit2.GetUserBindInfo().isBindGoogle);
            Assert.False(kit2.GetUserBindInfo().isBindFacebook);
        }
        finally
        {
            // The confirmation is static, so leaving the scripted one in place would carry over
            // into other tests.
            AccountSdk.Confirmation = IBindConfirmation.AtOnce;
            second?.Dispose();
            first.Dispose();
        }
    }

    /// <summary>
    /// Answers within the call to Ask, without waiting for a frame, using the test's own function
    /// to decide.
    /// </summary>
    private sealed class ScriptedConfirmation(Func<string, bool, bool> decide) : IBindConfirmation
    {
        public void Ask(string service, bool unbind, Action<bool> answer) => answer(decide(service, unbind));
    }
}
