/*
 * Tests AudioSource playback by stepping engine frames and reading what a RecordingAudioBackend
 * was told, so no sound device is involved. Each test makes sources and synthetic clips, calls
 * Play and its relatives, then advances time with Frames. The source's own state (isPlaying, time)
 * is checked beside the backend's live voices, events and starts. Durations are chosen to end on
 * whole frames of 1/60 s, so a check one frame before and one after pins the moment a clip ends.
 */
using Kiln.Audio;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Audio;

public class AudioSourceTests : EngineFixture
{
    private readonly RecordingAudioBackend _out = new();

    public AudioSourceTests()
    {
        // Installed before a test plays anything, so the recorder sees every voice from its start.
        Engine.Audio.UseBackend(_out);
    }

    // A clip of exactly `seconds` at 1,000 frames a second, so frame sums land on whole frames.
    private static AudioClip Clip(string name, double seconds) => new(name, new short[(int)Math.Round(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Each source sits on a GameObject of its own, so disabling or deactivating one leaves the
    /// others alone.
    /// </summary>
    private AudioSource Source(string name = "Speaker") => new GameObject(name).AddComponent<AudioSource>();

    [Fact]
    public void IsPlaying_Should_ClearOnTheFrameAOnceClipPlaysOut_AndStayOnForALoop()
    {
        var once = Source();
        once.clip = Clip("once", 0.5);
        var looped = Source("Loop");
        looped.clip = Clip("loop", 0.5);
        looped.loop = true;
        once.Play();
        looped.Play();

        Frames(29, 1f / 60);  // 0.483 s
        Assert.True(once.isPlaying);
        Frames(1, 1f / 60);   // 0.5 s
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        Assert.DoesNotContain(_out.Live, v => v.Clip.name == "once");
        // Half a second at 60 frames a second is 30 frames, so the stop must be recorded on frame
        // 30 itself.
        Assert.Contains(_out.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "once" && e.Frame == 30);

        Frames(15, 1f / 60);  // 0.75 s in all
        Assert.True(looped.isPlaying);
        // After 0.75 s the loop has wrapped once: 0.75 - 0.5 = 0.25.
        Assert.Equal(0.25f, looped.time, 3);
        Assert.Single(_out.Live);
    }

    [Fact]
    public void Pitch_Should_ChangeHowLongAClipPlays()
    {
        var s = Source();
        s.clip = Clip("c", 1.0);
        // Double pitch plays the 1 s clip in 0.5 s, which is 30 frames: still on after 29, off
        // after one more.
        s.pitch = 2f;
        s.Play();
        Assert.Equal(2f, _out.Live.Single().Pitch);
        Frames(29);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_Should_HoldThePosition_AndUnPauseGoOnFromThere()
    {
        var s = Source();
        s.clip = Clip("c", 0.5);
        s.Play();
        Frames(12); // 0.2 s
        s.Pause();
        Assert.False(s.isPlaying);
        // These 60 frames would outlast the clip if paused time counted.
        Frames(60);
        Assert.Equal(0.2f, s.time, 3);
        Assert.True(_out.Live.Single().Paused);
        s.UnPause();
        // 12 frames before the pause and 17 after make 29, one short of the 30 that 0.5 s takes.
        Frames(17);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The expected gain is the volume held to 0..1, times the master, or 0 when muted: 0.8 * 0.5 =
    /// 0.4, while 7 counts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(0.8f, true, 1f, 0f)]
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    [InlineData(7f, false, 1f, 1f)]
    [InlineData(-1f, false, 1f, 0f)]
    public void Gain_Should_BeVolumeTimesMasterAndZeroWhenMuted_WhileTheClipGoesOnPlaying(float volume, bool mute, float master, float gain)
    {
        var s = Source();
        s.clip = Clip("c", 1.0);
        // Looping keeps the 1 s clip alive through the 90 frames (1.5 s) below, so even a silent
        // voice must still be playing.
        s.loop = true;
        s.Play();
        // Volume, mute and master change after Play, so they have to reach a voice that is already
        // sounding.
        s.volume = volume;
        s.mute = mute;
        AudioListener.volume = master;
        Frames(90);
        Assert.True(s.isPlaying);
        Assert.Equal(gain, _out.Live.Single().Gain, 4);
    }

    [Fact]
    public void OneShots_Should_OverlapEachOtherAndTheClip_AndStopWithTheSource()
    {
        var s = Source();
        s.clip = Clip("music", 5);
        s.Play();
        var coin = Clip("coin", 0.3);
        s.PlayOneShot(coin);
        Frames(6);
        s.PlayOneShot(coin, 0.5f);
        s.PlayOneShot(coin);
        Assert.Equal(new[] { "music", "coin", "coin", "coin" }, _out.Live.Select(v => v.Clip.name));
        // Live voices are listed in starting order, so index 2 is the second coin, the one played
        // at half volume.
        Assert.Equal(0.5f, _out.Live.ElementAt(2).Gain);

        // The first coin ends on its own; the others keep sounding.
        Frames(12);
        // The first coin has now had 6 + 12 = 18 frames, its full 0.3 s. The later two have had
        // 0.2 s, so they and the music remain.
        Assert.Equal(3, _out.Live.Count());
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(_out.Live);
        Assert.Equal(0, Engine.Audio.VoiceCount);
    }

    [Fact]
    public void Play_Should_ReplaceWhatTheSourceWasPlaying_AndAClipChangeStopIt()
    {
        var s = Source();
        s.clip = Clip("a", 2);
        s.Play();
        Frames(3);
        // Playing again replaces the clip's voice instead of adding one, and starts from 0.
        s.Play();
        Assert.Single(_out.Live);
        Assert.Equal(0f, s.time);
        // Assigning another clip stops the old one but starts nothing; that takes the Play further
        // down.
        s.clip = Clip("b", 2);
        Assert.False(s.isPlaying);
        Assert.Empty(_out.Live);
        s.Play();
        Assert.Equal("b", _out.Live.Single().Clip.name);
    }

    [Fact]
    public void Disabling_Should_Stop_AndPlayOnAwakeStartAgainOnEnable()
    {
        var s = Source();
        s.clip = Clip("a", 2);
        // The flag is set after the component was added, so it takes effect at the next enable,
        // which the two lines below bring about.
        s.playOnAwake = true;
        s.enabled = false;
        s.enabled = true;
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Empty(_out.Live);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void ListenerPause_AndAppPause_Should_HoldEveryVoice()
    {
        var s = Source();
        s.clip = Clip("a", 0.5);
        s.Play();
        // Six frames are 0.1 s, the position that both kinds of pause must hold.
        Frames(6);
        AudioListener.pause = true;
        Frames(60);
        Assert.Equal(0.1f, s.time, 3);
        Assert.True(_out.Live.Single().Paused);
        AudioListener.pause = false;
        Engine.SetPaused(true);
        Frames(60);
        Assert.Equal(0.1f, s.time, 3);
        Engine.SetPaused(false);
        // The voice resumes within SetPaused itself, before another frame runs.
        Assert.False(_out.Live.Single().Paused);
        // 6 frames before the pauses and 24 after make the 30 frames of the clip.
        Frames(24);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Time_Should_SeekWhilePlaying_AndChooseTheStartWhileStopped()
    {
        var s = Source();
        s.clip = Clip("a", 1);
        // Starting at 0.75 s leaves 0.25 s of the clip, which is the 15 frames run below.
        s.time = 0.75f;
        s.Play();
        Assert.Equal(0.75, _out.Live.Single().Offset);
        Frames(15);
        Assert.False(s.isPlaying);
        s.Play();
        // The chosen start served one play; after the clip ran out, Play begins at 0 again.
        Assert.Equal(0f, s.time);
        Frames(3);
        s.time = 0.75f;
        Assert.Equal(0.75, _out.Live.Single().Offset);
        // Seeking a sounding clip starts it anew on the backend, so two plays and one seek make
        // three starts.
        Assert.Equal(3, _out.Starts.Count());
        Frames(14);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ABackendSwitch_Should_CarryTheSoundingVoicesOn()
    {
        var s = Source();
        s.clip = Clip("music", 10);
        s.loop = true;
        // Loop and stream are set so that the switch has flags to lose; both must show on the new
        // backend's voice.
        s.stream = true;
        s.Play();
        Frames(30);
        var next = new RecordingAudioBackend();
        Engine.Audio.UseBackend(next);
        Assert.Empty(_out.Live);
        var v = next.Live.Single();
        Assert.True(v.Loop && v.Stream);
        Assert.True(s.isPlaying);
        // The voice is handed over inside UseBackend, before the new backend has had a single
        // update.
        Assert.Equal(0, next.Updates);
        Frames(1);
        Assert.Equal(1, next.Updates);
    }
}
