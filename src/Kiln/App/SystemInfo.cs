/*
 * Reads each value afresh through the current engine's App object, so nothing is cached here
 * between calls.
 */
namespace Kiln.App;

/// <summary>Device information of the running engine.</summary>
public static class SystemInfo
{
    public static string deviceModel => Engine.Current.App.DeviceModel;
    public static string deviceName => Engine.Current.App.DeviceName;
    public static string operatingSystem => Engine.Current.App.OperatingSystem;
}
