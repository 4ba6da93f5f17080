namespace Kiln.Templates;

/// <summary>
/// How much of a document build one frame may do: at most <see cref="Units"/> units (one object
/// made, one object's components added, or one component's fields bound) and at most
/// <see cref="Time"/> of wall time, whichever comes first; zero means no limit. Every frame does
/// at least one unit; waking the behaviours at the end is one unit that is never split.
/// </summary>
public readonly record struct BuildBudget(int Units, TimeSpan Time)
{
    /// <summary>A budget of units per frame (repeatable: headless runs and tests).</summary>
    public static BuildBudget PerFrame(int units) => new(units, TimeSpan.Zero);

    /// <summary>A budget of wall time per frame (keeps a window responsive on any machine).</summary>
    public static BuildBudget Milliseconds(double ms) => new(0, TimeSpan.FromMilliseconds(ms));
}
