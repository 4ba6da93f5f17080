namespace Mewpan.Tests.Desktop;

/// <summary>
/// A test that needs a real window: reported as skipped, with the reason, when this machine has
/// neither a display nor Xvfb; run (and failed if the display then cannot be had) everywhere else.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XDisplay.CannotBeHad() is string why)
        {
            Skip = why;
        }
    }
}
