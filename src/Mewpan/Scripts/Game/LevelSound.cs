namespace Mewpan;

/// <summary>The level's sound cues in one place, on the sound manager's two channels (silent when there is none).</summary>
public static class LevelSound
{
    /// <summary>The last effect cue asked for (address, or empty after a stop).</summary>
    public static string LastCue { get; private set; } = "";

    public static void PlaySfx(string address, bool loop)
    {
        LastCue = address;
        if (GameSoundManager.sound is { } sound && !string.IsNullOrEmpty(address))
        {
            sound.PlaySfx(address, loop);
        }
    }

    public static void StopSfx()
    {
        LastCue = "";
        GameSoundManager.sound?.StopSfx();
    }

    public static void PlayBgm(string address) => GameSoundManager.sound?.PlaySound(address);
}
