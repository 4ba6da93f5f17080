namespace Kiln.Audio;

/// <summary>A voice a <see cref="RecordingAudioBackend"/> holds as sounding now.</summary>
public sealed record RecordedVoice(int Voice, AudioClip Clip, bool Loop, bool Stream, double Offset)
{
    public float Gain { get; internal set; }

    public float Pitch { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Whether anything comes out of it: not paused and not at gain 0.</summary>
    public bool Audible => !Paused && Gain > 0f;
}
