namespace Kiln.Audio;

/// <summary>
/// What makes the sound. Kiln keeps each voice's position and decides when it ends; the backend
/// only mirrors the starts, stops and levels it is told. Calls come on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Why nothing is heard (no device, headless), or null when sound really plays.</summary>
    string? SilentReason { get; }

    /// <summary>Starts voice <paramref name="voice"/> (a number never reused in the run).</summary>
    void Start(int voice, in AudioVoiceStart start);

    /// <summary>Ends a voice; a voice the backend no longer knows is ignored.</summary>
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    /// <summary>Gain 0..1 with the source's volume, mute and the master volume already applied.</summary>
    void SetGain(int voice, float gain);

    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame: refill streams.</summary>
    void Update();
}
