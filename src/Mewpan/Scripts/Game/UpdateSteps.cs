namespace Mewpan;

/// <summary>Progress of an asset package update.</summary>
public enum UpdateSteps
{
    None = 0,
    Update = 1,
    Done = 2,
}
