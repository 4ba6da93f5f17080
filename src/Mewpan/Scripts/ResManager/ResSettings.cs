using Kiln.Assets;

namespace Mewpan;

/// <summary>The settings of asset start-up: the play mode of both packages and the update server.</summary>
public static class ResSettings
{
    public static readonly Setting<PlayMode> PlayMode = Setting<PlayMode>.Choice("MEWPAN_PLAY_MODE", Kiln.Assets.PlayMode.Offline,
        ("offline", Kiln.Assets.PlayMode.Offline),
        ("host", Kiln.Assets.PlayMode.Host),
        ("editor", Kiln.Assets.PlayMode.EditorSimulate),
        ("web", Kiln.Assets.PlayMode.Web));

    public static readonly Setting<string> UpdateServer = new("MEWPAN_UPDATE_SERVER", "http://127.0.0.1:8000", IsServer,
        "an http or https address of scheme and host (and port) without a path or a trailing '/'");

    // Scheme and host only: no path, query or user name, so nothing but the host can be steered.
    private static bool IsServer(string text, out string value)
    {
        value = text;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.AbsolutePath == "/" && !text.EndsWith('/')
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
            && !text.Any(char.IsWhiteSpace);
    }
}
