using Kiln.App;

namespace Mewpan.Tests.ResManager;

public class ResSettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8000", true)]
    [InlineData("https://cdn.example.com", true)]
    [InlineData("http://127.0.0.1:8000/", false)]
    [InlineData("http://host/path", false)]
    [InlineData("ftp://host", false)]
    [InlineData("http://user:secret@host", false)]
    [InlineData("http://host?x=1", false)]
    [InlineData("127.0.0.1:8000", false)]
    public void UpdateServer_Should_TakeSchemeAndHostOnly(string text, bool valid)
        => Assert.Equal(valid, ResSettings.UpdateServer.Check(text) is null);

    [Theory]
    [InlineData("offline", Kiln.Assets.PlayMode.Offline)]
    [InlineData("HOST", Kiln.Assets.PlayMode.Host)]
    [InlineData("editor", Kiln.Assets.PlayMode.EditorSimulate)]
    public void PlayMode_Should_ReadItsWords(string text, Kiln.Assets.PlayMode mode)
    {
        Assert.True(ResSettings.PlayMode.TryRead(text, out var read));
        Assert.Equal(mode, read);
        Assert.NotNull(ResSettings.PlayMode.Check("fast"));
    }

    [Fact]
    public void WebPlayMode_Should_StopTheStartWithOneLine()
    {
        Settings.DeclareFrom(typeof(ResSettings).Assembly);
        var (settings, error) = Settings.Load(null, name => name == "MEWPAN_PLAY_MODE" ? "web" : null);
        Assert.Null(settings);
        Assert.StartsWith("MEWPAN_PLAY_MODE: 'web' is not one of offline, host, editor", error);
        Assert.DoesNotContain('\n', error!);
    }
}
