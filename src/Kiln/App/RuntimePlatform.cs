namespace Kiln.App;

/// <summary>Platforms a Kiln game can run on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
}
