using Kiln.Audio;

namespace Mewpan;

/// <summary>
/// The game's two audio channels, music and sound effects. Clips load from "DefaultPackage" on
/// first use and stay cached for the run; a new effect replaces whatever the effect channel was
/// playing (the cooking loop included).
/// </summary>
public sealed class GameSoundManager : Behaviour
{
    public const string Package = "DefaultPackage";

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
        // A minute of music is fed to the device as it plays rather than held whole.
        bgm_source.stream = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sound, this))
        {
            sound = null;
        }
    }

    /// <summary>Plays the clip at <paramref name="address"/> on the music channel, looped.</summary>
    public void PlaySound(string address) => Play(bgm_source, address, true);

    /// <summary>Plays the clip at <paramref name="address"/> on the effect channel, replacing what it played.</summary>
    public void PlaySfx(string address, bool loop) => Play(sfx_source, address, loop);

    public void StopSound() => bgm_source.Stop();

    public void StopSfx() => sfx_source.Stop();

    /// <summary>Music volume 0..1; at 0 the music goes on unheard.</summary>
    public void SetSoundVolume(float volume) => bgm_source.volume = Mathf.Clamp01(volume);

    public void SetSfxVolume(float volume) => sfx_source.volume = Mathf.Clamp01(volume);

    private void Play(AudioSource channel, string address, bool loop)
    {
        if (clips.TryGetValue(address, out var cached))
        {
            Start(channel, cached, loop);
            return;
        }
        var package = AssetSystem.TryGetPackage(Package);
        if (package is null)
        {
            return;
        }
        var handle = package.LoadAssetAsync<AudioClip>(ResConfig.ResPath + address);
        handle.Completed += _ =>
        {
            // A failed load plays nothing and says nothing; the manager may be gone by now.
            if (!handle.Succeeded || handle.GetAssetObject<AudioClip>() is not { } clip || channel.IsDestroyed)
            {
                return;
            }
            Start(channel, clip, loop);
            clips.TryAdd(address, clip);
        };
    }

    private static void Start(AudioSource channel, AudioClip clip, bool loop)
    {
        channel.clip = clip;
        channel.loop = loop;
        channel.Play();
    }
}
