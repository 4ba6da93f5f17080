using Kiln.Core;

namespace Kiln.Audio;

/// <summary>A channel that plays one clip at a time.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    /// <summary>Channel volume 0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    public bool isPlaying { get; private set; }

    public void Play() => isPlaying = clip is not null;

    public void Stop() => isPlaying = false;
}
