namespace PlatformSdk.Ads;

/// <summary>Why a load or a display failed: the service's code and message.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>No advert was available for the request (the desktop fill setting said no).</summary>
    public const int NoFill = 204;

    /// <summary>The advert was asked to show while it was not loaded.</summary>
    public const int NotReady = -24;

    /// <summary>Another full-window advert is already on screen.</summary>
    public const int AlreadyShowing = -23;
}
