namespace Mewpan;

/// <summary>
/// Runs warm-up steps: first uses made on a worker before the boot needs them. Each step stands
/// alone, so one that fails only leaves its cost where it was; nothing depends on a warm-up.
/// </summary>
internal static class WarmUpSteps
{
    public static void Start(Action[] steps) => _ = Task.Run(() => Run(steps));

    /// <summary>Runs every step here and now; returns how many finished without an exception.</summary>
    public static int Run(Action[] steps)
    {
        int done = 0;
        foreach (var step in steps)
        {
            try
            {
                step();
                done++;
            }
            catch (Exception)
            {
                // Nothing depends on the warm-up.
            }
        }
        return done;
    }
}
