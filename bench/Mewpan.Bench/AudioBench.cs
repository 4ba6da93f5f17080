/*
 * Compares the CPU time needed to keep music and a set of one-shots playing through Kiln with that
 * of direct raylib calls. Each round of Run passes three players to Measure: PlainRaylib, a
 * KilnRound on the device backend and a KilnRound on a silent backend. Measure paces the frames in
 * real time, reads the thread and process clocks and stops the player. PlainRaylib opens no sound
 * device itself, so it is created after RaylibAudioBackend.Open and disposed of before the
 * backend. Run returns 1 if the backend reports that it is silent, otherwise 0.
 */
using System.Diagnostics;
using Kiln;
using Kiln.Audio;
using Kiln.Core;
using Kiln.Desktop.Audio;
using Mewpan.Content.Sounds;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// CPU time of the main thread (the game's side: sources, backend calls, stream refills) per
/// second of audio while the music streams and 8 one-shots
/// sound at once (each started again as it ends), in real time at 60 frames a second: through
/// Kiln's sources and device backend, against a plain raylib program doing the same. Rounds
/// alternate so both see the same machine state. Needs a sound device (a null ALSA one will do;
/// it mixes as fast as it can, so the whole process's time, also shown, is a spinning mixer).
/// </summary>
public static unsafe class AudioBench
{
    private const int Rounds = 5;
    private const double RoundSeconds = 4;
    /// <summary>
    /// Feeds only the printed line; the number of sounds really played is the length of ShotNames,
    /// so the two must change together.
    /// </summary>
    private const int Shots = 8;

    private static readonly string[] ShotNames =
        ["Vol/coins.mp3", "Vol/click.mp3", "Vol/perfect.mp3", "Vol/gacha.mp3", "Vol/overcook.mp3", "Vol/cat_2001.mp3", "Vol/cat_2002.mp3", "Vol/success.mp3"];

    public static int Run()
    {
        // The two table rows name the cat sounds that ShotNames asks for; an address absent from
        // the dictionary makes the lookups below throw.
        var sounds = SoundLibrary.Build("serial_no,sound_path\n2001,Vol/cat_2001.mp3\n2002,Vol/cat_2002.mp3\n")
            .ToDictionary(s => s.Address, s => s.Wav);
        var music = AudioClip.FromBytes("bgm", sounds["Vol/bgm.mp3"]);
        var shots = ShotNames.Select(n => AudioClip.FromBytes(n, sounds[n])).ToArray();

        var engine = new Engine();
        var backend = RaylibAudioBackend.Open();
        if (backend.SilentReason is string why)
        {
            Console.Error.WriteLine("audio bench: " + why + " (try HOME with an .asoundrc of pcm.!default { type null })");
            return 1;
        }
        engine.Audio.UseBackend(backend);
        var plain = new PlainRaylib(sounds["Vol/bgm.mp3"], shots);

        var kiln = new List<double>();
        var peer = new List<double>();
        var kilnAll = new List<double>();
        var silent = new List<double>();
        var peerAll = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            var (pm, pAll) = Measure(plain.Frame, plain.Stop);
            peer.Add(pm);
            peerAll.Add(pAll);
            // Built before Measure starts its clocks, so creating the game objects and sources is
            // not counted.
            var round = new KilnRound(music, shots);
            var (km, kAll) = Measure(() => { round.Frame(); engine.Frame(1f / 60); }, round.Stop);
            kiln.Add(km);
            kilnAll.Add(kAll);
            // An untimed frame lets the engine run once with the sources stopped before the
            // backend is swapped.
            engine.Frame(1f / 60);
            // Kiln's own bookkeeping alone: the same round heard by nobody.
            engine.Audio.UseBackend(new SilentAudioBackend());
            round = new KilnRound(music, shots);
            // Only the main thread's figure is kept, since this round is there to show Kiln's
            // bookkeeping.
            silent.Add(Measure(() => { round.Frame(); engine.Frame(1f / 60); }, round.Stop).Main);
            engine.Frame(1f / 60);
            // Puts the device back, or the next round's Kiln measurement would run silent as well.
            engine.Audio.UseBackend(backend);
        }
        plain.Dispose();
        engine.Shutdown();
        backend.Dispose();

        double k = BenchWorld.Median(kiln), p = BenchWorld.Median(peer);
        double ka = BenchWorld.Median(kilnAll), pa = BenchWorld.Median(peerAll);
        Console.WriteLine($"audio: music streamed + {Shots} one-shots at once, {Rounds} x {RoundSeconds:F0} s rounds at 60 fps, CPU ms per second of audio (median)");
        Console.WriteLine($"  main thread   plain raylib {p,8:F2}   Kiln sources {k,8:F2}   ratio {k / p:F2}");
        Console.WriteLine($"  whole process plain raylib {pa,8:F2}   Kiln sources {ka,8:F2}   ratio {ka / pa:F2}");
        Console.WriteLine($"  Kiln's own share (silent backend, main thread) {BenchWorld.Median(silent):F2}");
        return 0;
    }

    // Runs frames paced to 60 a second for a round; CPU milliseconds per second of audio (main thread, process).
    private static (double Main, double All) Measure(Action frame, Action stop)
    {
        var proc = Process.GetCurrentProcess();
        // Process caches what it has read, so it is refreshed before each reading of the processor
        // time.
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        double main0 = ThreadCpuMs();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        while (wall.Elapsed.TotalSeconds < RoundSeconds)
        {
            frame();
            frames++;
            // The deadline comes from the frame count, not from the previous frame, so delays
            // don't add up: frame 90 is due at 1.5 s. After a slow frame the wait is negative, and
            // frames run without sleeping until they have caught up.
            var next = TimeSpan.FromSeconds(frames / 60.0);
            var wait = next - wall.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        // Read before stop, so the main thread's figure leaves out the cost of stopping; the
        // process time and the wall time are read after it and include it.
        double main = ThreadCpuMs() - main0;
        stop();
        proc.Refresh();
        double seconds = wall.Elapsed.TotalSeconds;
        // Dividing by the real length of the round gives CPU time per second of audio: 40 ms over
        // 4 s is 10.
        return (main / seconds, (proc.TotalProcessorTime - cpu0).TotalMilliseconds / seconds);
    }

    /// <summary>
    /// Filled in by native code, so the order and size of the fields must match the C timespec with
    /// two 64-bit members.
    /// </summary>
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>
    /// Returns 0 on success. ThreadCpuMs turns any other result into 0 ms, so failed readings show
    /// up as a main thread time of 0, not as an exception.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // CLOCK_THREAD_CPUTIME_ID: this thread's CPU time alone.
    private static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    /// <summary>
    /// The sources of one round: the constructor starts the music, and Frame starts the one-shots,
    /// so Frame has to run before any of them sounds.
    /// </summary>
    private sealed class KilnRound
    {
        private readonly AudioSource _music;
        private readonly AudioSource[] _shots;

        public KilnRound(AudioClip music, AudioClip[] clips)
        {
            _music = new GameObject("Music").AddComponent<AudioSource>();
            _music.clip = music;
            _music.loop = true;
            _music.stream = true;
            _music.Play();
            _shots = clips.Select(c =>
            {
                var s = new GameObject(c.name).AddComponent<AudioSource>();
                s.clip = c;
                // The same volume as PlainRaylib sets on its sounds.
                s.volume = 0.6f;
                return s;
            }).ToArray();
        }

        public void Frame()
        {
            foreach (var s in _shots)
            {
                // Covers the first start as well as each restart, since a source that has not been
                // played yet is not playing either.
                if (!s.isPlaying)
                {
                    s.Play();
                }
            }
        }

        public void Stop()
        {
            _music.Stop();
            foreach (var s in _shots)
            {
                s.Stop();
            }
        }
    }

    private sealed class PlainRaylib : IDisposable
    {
        /// <summary>
        /// Kept for the whole run because the music is loaded from these bytes again in each round.
        /// </summary>
        private readonly byte[] _musicBytes;
        private readonly Sound[] _sounds;
        private Music _music;
        /// <summary>
        /// False means that no music stream is loaded; the next Frame then loads and starts one,
        /// and Stop sets it back.
        /// </summary>
        private bool _playing;

        public PlainRaylib(byte[] musicWav, AudioClip[] clips)
        {
            _musicBytes = musicWav;
            _sounds = clips.Select(c =>
            {
                // The samples need pinning only during the load, as raylib copies them into a
                // buffer of its own.
                fixed (short* p = c.Pcm)
                {
                    // The header declares 16-bit mono, so the clip must hold one short per sample
                    // frame.
                    var s = Raylib.LoadSoundFromWave(new Wave { SampleCount = (uint)c.samples, SampleRate = (uint)c.frequency, SampleSize = 16, Channels = 1, Data = p });
                    Raylib.SetSoundVolume(s, 0.6f);
                    return s;
                }
            }).ToArray();
        }

        public void Frame()
        {
            if (!_playing)
            {
                // The same piece size as Kiln's streams: the null device drains pieces as fast as they come.
                Raylib.SetAudioStreamBufferSizeDefault(RaylibAudioBackend.StreamPieceFrames);
                _music = Raylib.LoadMusicStreamFromMemory(".wav", _musicBytes);
                _music.Looping = true;
                Raylib.PlayMusicStream(_music);
                _playing = true;
            }
            // Refills the stream's buffers; raylib does not do this by itself, so without a call
            // in each frame the music would run dry.
            Raylib.UpdateMusicStream(_music);
            foreach (var s in _sounds)
            {
                if (!Raylib.IsSoundPlaying(s))
                {
                    Raylib.PlaySound(s);
                }
            }
        }

        /// <summary>
        /// Unloads the music, which Frame loads anew, but only halts the sounds, which stay loaded
        /// for the next round.
        /// </summary>
        public void Stop()
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            _playing = false;
            foreach (var s in _sounds)
            {
                Raylib.StopSound(s);
            }
        }

        /// <summary>
        /// Frees the sounds alone; the music is released by Stop, which therefore has to come
        /// first.
        /// </summary>
        public void Dispose()
        {
            foreach (var s in _sounds)
            {
                Raylib.UnloadSound(s);
            }
        }
    }
}
