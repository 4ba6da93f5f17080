using Kiln.Assets;

namespace Mewpan;

/// <summary>The settings of asset start-up: the play mode of both packages and the update server.</summary>
public static class ResSettings
{
    // The web play mode serves files to a browser build; a desktop start in it would retry its
    // initialisation for ever, so the setting refuses it and the start stops with one line.
    public static readonly Setting<PlayMode> PlayMode = new("MEWPAN_PLAY_MODE", Kiln.Assets.PlayMode.Offline, ReadPlayMode,
        "one of offline, host, editor (the web play mode runs only in a browser build, not in this program)");

    private static bool ReadPlayMode(string text, out PlayMode mode)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "offline": mode = Kiln.Assets.PlayMode.Offline; return true;
            case "host": mode = Kiln.Assets.PlayMode.Host; return true;
            case "editor": mode = Kiln.Assets.PlayMode.EditorSimulate; return true;
            default: mode = Kiln.Assets.PlayMode.Offline; return false;
        }
    }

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
