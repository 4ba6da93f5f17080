using Kiln.Core;
using Kiln.Templates;

namespace Kiln.Audio;

/// <summary>
/// A channel on an object: plays its <see cref="clip"/> (one at a time; Play again restarts it)
/// and any number of overlapping one-shots. Volume, pitch and mute act at once on what is
/// sounding. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _shots = new();
    // Copies carry the settings behind the properties, never what is sounding.
    private AudioVoice? _main;
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _mute;
    [SerializeField] private bool _loop;
    private double _startAt;

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    /// <summary>The source's own clip; changing it stops that clip.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value) && _main is not null)
            {
                _main.System.End(_main);
            }
            _clip = value;
        }
    }

    /// <summary>Start again at the end instead of stopping (takes effect on what is playing too).</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
            {
                return;
            }
            _loop = value;
            if (_main is { } v)
            {
                v.Loop = value;
                v.System.Seek(v, v.Position);
            }
        }
    }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool playOnAwake;

    /// <summary>Feeds the clip to the device in pieces as it plays (music) instead of as one buffer.</summary>
    public bool stream;

    /// <summary>Volume 0..1; at 0 the clip goes on playing unheard.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            RefreshGains();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshGains();
        }
    }

    /// <summary>Speed and pitch factor (0.05..3); a clip at pitch 2 ends in half the time.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            ForEachVoice(static v => v.System.RefreshPitch(v));
        }
    }

    /// <summary>True while the clip or a one-shot is sounding (not paused, not played out).</summary>
    public bool isPlaying => (_main is { Paused: false }) || _shots.Exists(static s => !s.Paused);

    /// <summary>Seconds into the clip; set it to jump (or to choose where the next Play starts).</summary>
    public float time
    {
        get => _main is { } v ? (float)v.Position : (float)_startAt;
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_main is { } v)
            {
                v.System.Seek(v, t);
            }
            else
            {
                _startAt = t;
            }
        }
    }

    /// <summary>Plays the clip from the start (or from <see cref="time"/> when set while stopped), replacing what it was playing.</summary>
    public void Play()
    {
        var audio = Engine.Current.Audio;
        if (_main is not null)
        {
            _main.System.End(_main);
        }
        if (_clip is null)
        {
            return;
        }
        double at = _startAt;
        _startAt = 0;
        _main = audio.Start(this, _clip, _loop, stream, oneShot: false, scale: 1f, offset: at);
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever is sounding, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null)
        {
            return;
        }
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _shots.Add(Engine.Current.Audio.Start(this, shot, loop: false, stream: false, oneShot: true, scale, offset: 0));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _startAt = 0;
        _main?.System.End(_main);
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (i < _shots.Count)
            {
                _shots[i].System.End(_shots[i]);
            }
        }
    }

    /// <summary>Holds the clip and one-shots where they are.</summary>
    public void Pause() => ForEachVoice(static v => v.System.SetPaused(v, true));

    public void UnPause() => ForEachVoice(static v => v.System.SetPaused(v, false));

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal void Forget(AudioVoice v)
    {
        if (ReferenceEquals(_main, v))
        {
            _main = null;
        }
        else
        {
            _shots.Remove(v);
        }
    }

    private void RefreshGains() => ForEachVoice(static v => v.System.Refresh(v));

    private void ForEachVoice(Action<AudioVoice> act)
    {
        if (_main is not null)
        {
            act(_main);
        }
        foreach (var s in _shots)
        {
            act(s);
        }
    }
}
