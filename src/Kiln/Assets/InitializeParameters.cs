namespace Kiln.Assets;

/// <summary>How a package is initialised; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    internal InitializeParameters()
    {
    }

    public abstract PlayMode Mode { get; }
}
