namespace Kiln.Audio;

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Value, bool Loop, bool Stream, int Frame, float Time);

public enum AudioEventKind
{
    /// <summary>Voice started; Value is its gain.</summary>
    Start,
    Stop,
    Pause,
    Resume,
    /// <summary>Value is the new gain.</summary>
    Gain,
    /// <summary>Value is the new pitch.</summary>
    Pitch,
}
