namespace Mewpan;

/// <summary>Where a package's patch stands.</summary>
public enum UpdateSteps
{
    None = 0,
    Update = 1,
    Done = 2,
}
