using Kiln.Audio;

namespace Mewpan;

/// <summary>The game's two audio channels: music and sound effects.</summary>
public sealed class GameSoundManager : Behaviour
{
    public static GameSoundManager? sound;

    public AudioSource bgm_source = null!;
    public AudioSource sfx_source = null!;
    public Dictionary<string, AudioClip> clips = null!;

    protected override void Awake()
    {
        sound = this;
        clips = new Dictionary<string, AudioClip>();
        DontDestroyOnLoad(gameObject);
        // The object's template carries the two channels, music first; a bare object gets its own.
        var sources = gameObject.GetComponents<AudioSource>();
        bgm_source ??= sources.Count > 0 ? sources[0] : gameObject.AddComponent<AudioSource>();
        sfx_source ??= sources.Count > 1 ? sources[1] : gameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sound, this))
        {
            sound = null;
        }
    }

    public void SetSoundVolume(float volume) => bgm_source.volume = Mathf.Clamp01(volume);

    public void SetSfxVolume(float volume) => sfx_source.volume = Mathf.Clamp01(volume);
}
