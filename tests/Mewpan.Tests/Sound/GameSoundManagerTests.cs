/*
 * Plays clips through GameSoundManager on a real engine and judges the result by what reaches a
 * recording backend. The constructor writes a small asset package, loads it and only then adds the
 * manager with its two audio sources. Clips load asynchronously, so a test asks for a sound, steps
 * Frames and then looks at the backend: Starts grows with each playback begun, while Live holds
 * the voices of the moment.
 */
using Kiln;
using Kiln.Assets;
using Kiln.Audio;
using Kiln.Core;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Sound;

/// <summary>The two channels over a small "DefaultPackage" of tiny clips, heard through a recording backend.</summary>
public sealed class GameSoundManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Engine _engine;
    private readonly RecordingAudioBackend _out = new();
    private readonly GameSoundManager _sound;

    public GameSoundManagerTests()
    {
        GameStatics.Reset();
        _engine = new Engine();
        _engine.Audio.UseBackend(_out);
        AssetSystem.Initialize();
        var built = Path.Combine(_folder.Path, "DefaultPackage");
        var writer = new PackageWriter(GameSoundManager.Package);
        // Clips are silent mono at 1000 samples a second, so 0.5 s is 500 samples. Each is named
        // after its file without the extension, the name the tests look for.
        foreach (var (address, seconds) in new[] { (GameSounds.Bgm, 5.0), (GameSounds.Click, 0.1), (GameSounds.Cooking, 1.0), (GameSounds.Overcook, 0.5) })
        {
            writer.Add(ResConfig.ResPath + address, AssetTypes.Audio, WavCodec.Encode(new short[(int)(seconds * 1000)], 1, 1000), Path.GetFileNameWithoutExtension(address));
        }
        // Present in the package but not playable, unlike an address that is missing altogether.
        writer.Add(ResConfig.ResPath + "Vol/broken.mp3", AssetTypes.Audio, new byte[16], "broken");
        writer.Write(built, "1", removeStale: true);
        var package = AssetSystem.CreatePackage(GameSoundManager.Package);
        AssetSystem.SetDefaultPackage(package);
        // The order matters: the package is initialised, then asked for its version, and that
        // version names the manifest to load.
        Until(package.InitializeAsync(new OfflineParameters(built)));
        var version = package.RequestPackageVersionAsync();
        Until(version);
        Until(package.UpdatePackageManifestAsync(version.PackageVersion));

        var go = new GameObject("GameSoundManager");
        // Both sources are in place before the manager is added, the looping one first.
        go.AddComponent<AudioSource>().loop = true;
        go.AddComponent<AudioSource>();
        _sound = go.AddComponent<GameSoundManager>();
    }

    public void Dispose()
    {
        _engine.Shutdown();
        _folder.Dispose();
    }

    /// <summary>
    /// Each turn waits for file work and then steps a frame, since an operation may need both to
    /// move on. Gives up after 600 frames and fails with the operation's own error.
    /// </summary>
    private void Until(AsyncOperationBase op)
    {
        for (int i = 0; i < 600 && !op.IsDone; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            _engine.Frame(1f / 60);
        }
        Assert.True(op.Succeeded, op.GetType().Name + ": " + op.Error);
    }

    /// <summary>
    /// Waiting for file work before each frame ties loading to frame counts and not to the speed of
    /// the disk.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(5));
            _engine.Frame(1f / 60);
        }
    }

    private IEnumerable<string> Heard => _out.Live.Where(v => v.Audible).Select(v => v.Clip.name);

    [Fact]
    public void Music_Should_LoopStreamedOnItsChannel_AndEffectsPlayOnceOnTheOther()
    {
        _sound.PlaySound(GameSounds.Bgm);
        _sound.PlaySfx(GameSounds.Overcook, false);
        Frames(3);
        var music = _out.Live.Single(v => v.Clip.name == "bgm");
        Assert.True(music.Loop && music.Stream);
        Assert.Same(_sound.bgm_source.clip, music.Clip);
        Assert.Equal("overcook", _sound.sfx_source.clip!.name);
        Assert.False(_sound.sfx_source.loop);

        // 31 frames are about 0.52 s, just longer than the 0.5 s effect.
        Frames(31);
        Assert.False(_sound.sfx_source.isPlaying);
        Assert.Equal(new[] { "bgm" }, Heard);
        // Another 5 s carries the music past its own length of 5 s, so it can still be playing
        // only because it loops.
        Frames(300);
        Assert.True(_sound.bgm_source.isPlaying);
        _sound.StopSound();
        Assert.Empty(_out.Live);
    }

    [Fact]
    public void AnyEffect_Should_StopTheCookingLoop_UntilCookingStartsAgain()
    {
        _sound.PlaySfx(GameSounds.Cooking, true);
        // 1.5 s is longer than the 1 s clip, which proves the loop.
        Frames(90);
        Assert.Equal(new[] { "cooking" }, Heard);
        UISound.PlayBtnClickSfx();
        Frames(2);
        Assert.Equal(new[] { "click" }, Heard);
        // The 0.1 s click lasts 6 frames, so it is over by now, and the cooking loop must not have
        // come back by itself.
        Frames(10);
        Assert.Empty(Heard);
        Assert.False(_sound.sfx_source.isPlaying);

        _sound.PlaySfx(GameSounds.Cooking, true);
        // Heard with no frame stepped, because the clip was cached by the first request.
        Assert.Equal(new[] { "cooking" }, Heard);
        _sound.StopSfx();
        Assert.Empty(_out.Live);
    }

    [Fact]
    public void AnUncachedEffectAskedTwice_Should_PlayTwiceAndBeCachedOnce_ThenPlayAtOnce()
    {
        // Both requests come before the clip has loaded, so nothing has started yet. Each still
        // gets its start later, but they share one channel, which leaves one cache entry and one
        // live voice.
        _sound.PlaySfx(GameSounds.Overcook, false);
        _sound.PlaySfx(GameSounds.Overcook, false);
        Assert.Empty(_out.Starts);
        Frames(3);
        Assert.Equal(2, _out.Starts.Count(e => e.Clip == "overcook"));
        Assert.Single(_sound.clips);
        Assert.Single(_out.Live);

        _sound.PlaySfx(GameSounds.Overcook, false);
        Assert.Equal(3, _out.Starts.Count());
    }

    [Fact]
    public void VolumeZero_Should_KeepAChannelPlayingUnheard_AndStoppingBeSeparate()
    {
        // Set before the clip is loaded, so the volume must also reach a voice that starts later.
        _sound.SetSoundVolume(0);
        _sound.PlaySound(GameSounds.Bgm);
        Frames(60);
        Assert.True(_sound.bgm_source.isPlaying);
        Assert.Equal(0f, _out.Live.Single().Gain);
        _sound.SetSoundVolume(1);
        Assert.Equal(1f, _out.Live.Single().Gain);
        // Half volume on the effects must leave the music at 1.
        _sound.SetSfxVolume(0.5f);
        _sound.PlaySfx(GameSounds.Overcook, false);
        Frames(2);
        Assert.Equal(0.5f, _out.Live.Single(v => v.Clip.name == "overcook").Gain);
        Assert.Equal(1f, _out.Live.Single(v => v.Clip.name == "bgm").Gain);
    }

    [Fact]
    public void MissingOrBrokenClips_Should_PlayNothingAndSayNothing()
    {
        // Collects everything above a plain log line, so a warning fails the test just as an error
        // does.
        var said = new List<string>();
        Kiln.App.Application.logMessageReceived += (text, _, type) =>
        {
            if (type != Kiln.App.LogType.Log)
            {
                said.Add(text);
            }
        };
        _sound.PlaySfx("Vol/none.mp3", false);
        _sound.PlaySfx("Vol/broken.mp3", false);
        Frames(5);
        Assert.Empty(_out.Starts);
        Assert.Empty(_sound.clips);
        Assert.Empty(said);
    }

    [Fact]
    public void UISound_Should_DoNothingBeforeTheManagerExists()
    {
        // The static reference becomes null once a frame has carried out the destruction; the
        // button sound must cope with that and not throw.
        KilnObject.Destroy(_sound.gameObject);
        Frames(1);
        Assert.Null(GameSoundManager.sound);
        UISound.PlayBtnClickSfx();
        Frames(3);
        Assert.Empty(_out.Starts);
    }
}
