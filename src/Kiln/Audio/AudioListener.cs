namespace Kiln.Audio;

/// <summary>The ear of the running engine: a master volume and a pause over every source.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 (1 with no engine running).</summary>
    public static float volume
    {
        get => Engine.HasCurrent ? Engine.Current.Audio.MasterVolume : 1f;
        set
        {
            if (Engine.HasCurrent)
            {
                Engine.Current.Audio.MasterVolume = value;
            }
        }
    }

    /// <summary>Holds every source where it is until set back.</summary>
    public static bool pause
    {
        get => Engine.HasCurrent && Engine.Current.Audio.Paused;
        set
        {
            if (Engine.HasCurrent)
            {
                Engine.Current.Audio.Paused = value;
            }
        }
    }
}
