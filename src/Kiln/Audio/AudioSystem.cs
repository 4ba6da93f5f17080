namespace Kiln.Audio;

/// <summary>
/// The engine's sound: the backend the host chose, the master volume and every voice that is
/// sounding. Voices advance by frame time, so a clip that has played out stops here whatever the
/// backend is (a silent one included) and <see cref="AudioSource.isPlaying"/> tells the truth.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioVoice> _voices = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private int _nextVoice = 1;
    private float _master = 1f;
    private bool _paused;
    private bool _appPaused;

    /// <summary>The backend in use; the host sets it (a silent one until then).</summary>
    public IAudioBackend Backend => _backend;

    /// <summary>Voices sounding now, one-shots included (paused ones too).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Master volume 0..1 over every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != _master)
            {
                _master = v;
                foreach (var voice in _voices)
                {
                    _backend.SetGain(voice.Id, GainOf(voice));
                }
            }
        }
    }

    /// <summary>Holds every voice where it is (the listener's pause).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            bool before = Halted;
            _paused = value;
            ApplyHalt(before);
        }
    }

    private bool Halted => _paused || _appPaused;

    /// <summary>Switches to another backend; voices sounding carry on in it from where they are.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        foreach (var v in _voices)
        {
            _backend.Stop(v.Id);
        }
        _backend = backend;
        foreach (var v in _voices)
        {
            StartInBackend(v);
        }
    }

    /// <summary>The app lost or regained focus: sound holds while it is away.</summary>
    internal void SetAppPaused(bool paused)
    {
        bool before = Halted;
        _appPaused = paused;
        ApplyHalt(before);
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time, ends those that played out, then lets the backend refill.</summary>
    internal void Advance(float seconds)
    {
        if (!Halted && seconds > 0f)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Paused)
                {
                    continue;
                }
                v.Position += seconds * (double)v.Source.pitch;
                double length = v.Clip.length;
                if (v.Position < length)
                {
                    continue;
                }
                if (v.Loop && length > 0)
                {
                    v.Position %= length;
                }
                else
                {
                    End(v);
                }
            }
        }
        _backend.Update();
    }

    /// <summary>Stops every voice (the engine is shutting down).</summary>
    internal void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            End(_voices[i]);
        }
        _backend.Update();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, bool stream, bool oneShot, float scale, double offset)
    {
        var v = new AudioVoice
        {
            Id = _nextVoice++,
            System = this,
            Source = source,
            Clip = clip,
            Loop = loop,
            Stream = stream,
            OneShot = oneShot,
            Scale = scale,
            Position = Math.Clamp(offset, 0, clip.length),
        };
        _voices.Add(v);
        StartInBackend(v);
        return v;
    }

    internal void End(AudioVoice v)
    {
        if (_voices.Remove(v))
        {
            _backend.Stop(v.Id);
            v.Source.Forget(v);
        }
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Paused != paused)
        {
            v.Paused = paused;
            if (!Halted)
            {
                _backend.SetPaused(v.Id, paused);
            }
        }
    }

    internal void Refresh(AudioVoice v) => _backend.SetGain(v.Id, GainOf(v));

    internal void RefreshPitch(AudioVoice v) => _backend.SetPitch(v.Id, v.Source.pitch);

    internal void Seek(AudioVoice v, double seconds)
    {
        _backend.Stop(v.Id);
        v.Position = Math.Clamp(seconds, 0, v.Clip.length);
        StartInBackend(v);
    }

    private void StartInBackend(AudioVoice v)
    {
        _backend.Start(v.Id, new AudioVoiceStart(v.Clip, v.Loop, v.Stream, GainOf(v), v.Source.pitch, v.Position));
        if (v.Paused || Halted)
        {
            _backend.SetPaused(v.Id, true);
        }
    }

    private void ApplyHalt(bool before)
    {
        if (before == Halted)
        {
            return;
        }
        foreach (var v in _voices)
        {
            if (!v.Paused)
            {
                _backend.SetPaused(v.Id, Halted);
            }
        }
    }

    private float GainOf(AudioVoice v)
        => v.Source.mute ? 0f : Math.Clamp(v.Source.volume * v.Scale * _master, 0f, 1f);
}
