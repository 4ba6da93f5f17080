using System.Reflection;
using System.Runtime.InteropServices;

namespace Kiln.App;

/// <summary>What the host knows about the app and the device, handed to the engine at start.</summary>
public sealed record AppInfo
{
    public string ProductName { get; init; } = "Kiln";
    public string Version { get; init; } = "1.0.0";
    public string PersistentDataPath { get; init; } = "";
    public string StreamingAssetsPath { get; init; } = "";
    public string DataPath { get; init; } = AppContext.BaseDirectory;
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public RuntimePlatform Platform { get; init; } = CurrentPlatform();
    public string DeviceModel { get; init; } = RuntimeInformation.OSArchitecture + " PC";
    public string DeviceName { get; init; } = Environment.MachineName;
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;

    /// <summary>The Kiln version text, "Kiln" and the engine assembly's version.</summary>
    public static string KilnVersion { get; } =
        "Kiln " + (typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");

    /// <summary>A throwaway data folder per engine, for tests that do not care where files go.</summary>
    public static AppInfo ForTests() => new()
    {
        ProductName = "KilnTest",
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "kiln-tests", Guid.NewGuid().ToString("N")),
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
    };

    public static RuntimePlatform CurrentPlatform() =>
        OperatingSystem_IsWindows() ? RuntimePlatform.WindowsPlayer
        : System.OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    private static bool OperatingSystem_IsWindows() => System.OperatingSystem.IsWindows();

    /// <summary>The entry assembly's informational version without build metadata.</summary>
    public static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
        }
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
