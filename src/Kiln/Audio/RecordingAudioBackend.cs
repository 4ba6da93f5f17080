/*
 * Records what the audio system tells a backend, without playing anything. Each voice call is
 * appended to an event log stamped with the frame count and unscaled time, while a dictionary
 * keyed by voice number mirrors the voices still running. Calls for a voice missing from that
 * dictionary change nothing and leave no event, and Update is only counted.
 */
using KTime = Kiln.Timing.Time;

namespace Kiln.Audio;

/// <summary>A backend for tests: keeps every call with the frame and time it came in, and the voices that are sounding now.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, RecordedVoice> _live = new();

    public string? SilentReason => null;

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices started and not yet stopped, in start order.</summary>
    public IEnumerable<RecordedVoice> Live => _live.Values.OrderBy(v => v.Voice);

    /// <summary>Starts received so far, in order.</summary>
    public IEnumerable<AudioEvent> Starts => _events.Where(e => e.Kind == AudioEventKind.Start);

    public int Updates { get; private set; }

    public bool Disposed { get; private set; }

    public void Start(int voice, in AudioVoiceStart start)
    {
        // Stored before the event is added, because Add reads the clip name from the live entry. A
        // repeated number replaces the earlier entry.
        _live[voice] = new RecordedVoice(voice, start.Clip, start.Loop, start.Stream, start.Offset) { Gain = start.Gain, Pitch = start.Pitch };
        Add(AudioEventKind.Start, voice, start.Gain, start.Loop, start.Stream);
    }

    public void Stop(int voice)
    {
        if (_live.ContainsKey(voice))
        {
            // Logged before the removal, while Add can still find the voice's clip and flags.
            Add(AudioEventKind.Stop, voice, 0f);
            _live.Remove(voice);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_live.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
            // The event carries the voice's gain, which pausing leaves unchanged.
            Add(paused ? AudioEventKind.Pause : AudioEventKind.Resume, voice, v.Gain);
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (_live.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
            Add(AudioEventKind.Gain, voice, gain);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_live.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
            Add(AudioEventKind.Pitch, voice, pitch);
        }
    }

    public void Update() => Updates++;

    public void Dispose()
    {
        Disposed = true;
        // Drops the live voices without logging stops; the events stay readable.
        _live.Clear();
    }

    private void Add(AudioEventKind kind, int voice, float value, bool loop = false, bool stream = false)
    {
        string clip = _live.TryGetValue(voice, out var v) ? v.Clip.name : "";
        // Only Start passes the flags; other kinds take them from the live voice.
        _events.Add(new AudioEvent(kind, voice, clip, value, loop || (v?.Loop ?? false), stream || (v?.Stream ?? false), KTime.frameCount, KTime.unscaledTime));
    }
}
