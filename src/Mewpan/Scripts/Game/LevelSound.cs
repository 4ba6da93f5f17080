namespace Mewpan;

/// <summary>
/// The level's sound cues in one place. The sound manager has no playing operations in this
/// build yet, so the cues are only counted; once it has, they forward to its two channels.
/// </summary>
public static class LevelSound
{
    /// <summary>The last cue asked for (address, or empty after a stop); read by tests.</summary>
    public static string LastCue { get; private set; } = "";

    public static void PlaySfx(string address, bool loop) => LastCue = address;

    public static void StopSfx() => LastCue = "";

    public static void PlayBgm(string address) { _ = address; }
}
