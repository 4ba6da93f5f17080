using Kiln.Assets;

namespace Mewpan;

/// <summary>The two asset packages, where their built-in files lie and the limits of patching.</summary>
public static class ResConfig
{
    /// <summary>The prefix of every asset address.</summary>
    public const string ResPath = "Assets/AssetBundleRes/";

    /// <summary>Which of the game's layers (food, pots, plates, floor, UI) collide.</summary>
    public const string CollisionMatrix = ResPath + "Physics/CollisionMatrix.json";

    /// <summary>(play mode, package name) in start order; the first becomes the default package.</summary>
    public static List<(PlayMode mode, string name)> PackageConfig
    {
        get
        {
            var mode = Settings.Value(ResSettings.PlayMode);
            return new() { (mode, "DefaultPackage"), (mode, "ConfigPackage") };
        }
    }

    /// <summary>The built-in files of a package lie in this folder + the package name.</summary>
    public static string PackageRoot => Application.streamingAssetsPath + "/Android/Mewpan/";

    /// <summary>The content build the editor simulation reads (the built-in folder unless set).</summary>
    public static string? EditorContentRoot { get; set; }

    /// <summary>Seconds each version, manifest and file request may wait for an answer.</summary>
    public static double RequestTimeout { get; set; } = 60;

    /// <summary>Seconds before the first repeat of a failed start-up step; each later repeat waits twice as long.</summary>
    public static float RetryDelayFirst { get; set; } = 1f;

    /// <summary>The longest wait between two repeats.</summary>
    public static float RetryDelayMax { get; set; } = 30f;
}
