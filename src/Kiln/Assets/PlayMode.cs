namespace Kiln.Assets;

/// <summary>Where a package's files come from.</summary>
public enum PlayMode
{
    /// <summary>Reads a content build folder directly, for fast iteration during development.</summary>
    EditorSimulate = 0,

    /// <summary>Built-in files only.</summary>
    Offline = 1,

    /// <summary>Built-in files plus a download cache filled from an update server.</summary>
    Host = 2,

    /// <summary>Files served from a web server (not available on the desktop).</summary>
    Web = 3,
}
