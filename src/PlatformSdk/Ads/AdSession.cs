namespace PlatformSdk.Ads;

/// <summary>What the advertising service knows during one engine's run.</summary>
internal sealed class AdSession
{
    public event Action? Initialized;

    public bool IsInitialized;

    public IReadOnlyList<string> TestDeviceIds = Array.Empty<string>();

    public void RaiseInitialized() => Initialized?.Invoke();
}
