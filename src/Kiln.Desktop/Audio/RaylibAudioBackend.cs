using Kiln.Audio;
using Raylib_cs;

namespace Kiln.Desktop.Audio;

/// <summary>
/// Plays through the sound device: one-shots from uploaded clips (with aliases so copies
/// overlap), music, loops and part-way starts as streams fed each frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames in each piece a stream is fed (two pieces are queued: about 0.37 s at 22,050 Hz).</summary>
    public const int StreamPieceFrames = StreamVoice.PieceFrames;

    private readonly Dictionary<AudioClip, ClipSounds?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Clip, int Slot)> _sounds = new();
    private readonly Dictionary<int, StreamVoice> _streams = new();
    private bool _open = true;

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// Opens the default sound device; without one, a silent backend whose reason says so (the
    /// game then runs the same, unheard).
    /// </summary>
    public static IAudioBackend Open()
    {
        // The device's own complaints are not ours to print twice: the silent backend says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Quiet(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            return new SilentAudioBackend("no sound device could be opened: the game runs silent");
        }
        return new RaylibAudioBackend();
    }

    public string? SilentReason => null;

    public void Start(int voice, in AudioVoiceStart start)
    {
        if (!_open)
        {
            return;
        }
        if (start.Stream || start.Loop || start.Offset > 0)
        {
            if (StreamVoice.Open(start) is { } s)
            {
                _streams[voice] = s;
            }
            return;
        }
        if (!_clips.TryGetValue(start.Clip, out var clip))
        {
            clip = ClipSounds.Load(start.Clip);
            _clips[start.Clip] = clip;
        }
        if (clip is null)
        {
            return;
        }
        var (sound, slot) = clip.Take(voice, _sounds.ContainsKey);
        foreach (var (id, held) in _sounds)
        {
            if (held.Clip == clip && held.Slot == slot && id != voice)
            {
                _sounds.Remove(id);
                break;
            }
        }
        _sounds[voice] = (clip, slot);
        Raylib.SetSoundVolume(sound, start.Gain);
        clip.SetPitch(slot, start.Pitch);
        // Playing a copy that still sounds starts it again from the top.
        Raylib.PlaySound(sound);
    }

    public void Stop(int voice)
    {
        if (_streams.Remove(voice, out var s))
        {
            s.Dispose();
        }
        else if (Sound(voice) is { } sound)
        {
            Raylib.StopSound(sound);
            _sounds.Remove(voice);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_streams.TryGetValue(voice, out var s))
        {
            if (paused)
            {
                Raylib.PauseAudioStream(s.Stream);
            }
            else
            {
                Raylib.ResumeAudioStream(s.Stream);
            }
        }
        else if (Sound(voice) is { } sound)
        {
            if (paused)
            {
                Raylib.PauseSound(sound);
            }
            else
            {
                Raylib.ResumeSound(sound);
            }
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (_streams.TryGetValue(voice, out var s))
        {
            Raylib.SetAudioStreamVolume(s.Stream, gain);
        }
        else if (Sound(voice) is { } sound)
        {
            Raylib.SetSoundVolume(sound, gain);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_streams.TryGetValue(voice, out var s))
        {
            Raylib.SetAudioStreamPitch(s.Stream, pitch);
        }
        else if (_sounds.TryGetValue(voice, out var held) && held.Clip.Owns(held.Slot, voice))
        {
            held.Clip.SetPitch(held.Slot, pitch);
        }
    }

    public void Update()
    {
        foreach (var s in _streams.Values)
        {
            s.Refill();
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        foreach (var s in _streams.Values)
        {
            s.Dispose();
        }
        _streams.Clear();
        _sounds.Clear();
        foreach (var c in _clips.Values)
        {
            c?.Dispose();
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // The native sound a voice plays, while no later voice has taken its copy.
    private Sound? Sound(int voice)
        => _sounds.TryGetValue(voice, out var held) && held.Clip.Owns(held.Slot, voice) ? held.Clip[held.Slot] : null;
}
