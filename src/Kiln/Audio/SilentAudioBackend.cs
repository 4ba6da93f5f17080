namespace Kiln.Audio;

/// <summary>Plays nothing; voices still run their course in Kiln, so the game behaves the same.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public SilentAudioBackend(string reason = "no audio backend")
    {
        SilentReason = reason;
    }

    public string? SilentReason { get; }

    public void Start(int voice, in AudioVoiceStart start) { }

    public void Stop(int voice) { }

    public void SetPaused(int voice, bool paused) { }

    public void SetGain(int voice, float gain) { }

    public void SetPitch(int voice, float pitch) { }

    public void Update() { }

    public void Dispose() { }
}
