using Kiln.Audio;
using Raylib_cs;

namespace Kiln.Desktop.Audio;

/// <summary>
/// One clip uploaded once, with a few aliases that share its samples so that copies of it can
/// overlap (several one-shots of the same coin sound).
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    public const int MaxCopies = 8;

    private readonly List<Sound> _copies = new();
    private readonly int[] _owner = new int[MaxCopies];
    private readonly float[] _pitch = [1, 1, 1, 1, 1, 1, 1, 1];

    private ClipSounds(Sound main)
    {
        _copies.Add(main);
    }

    /// <summary>Uploads the clip; null when the device refuses it.</summary>
    public static ClipSounds? Load(AudioClip clip)
    {
        fixed (short* p = clip.Pcm)
        {
            var wave = new Wave
            {
                // Named for samples, but the native field counts frames.
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            // The samples are copied into the device's own buffer here.
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
        }
    }

    /// <summary>A copy that is free (or the one that started longest ago), now owned by <paramref name="voice"/>.</summary>
    public (Sound Sound, int Slot) Take(int voice, Func<int, bool> alive)
    {
        int slot = -1;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (!alive(_owner[i]) || !Raylib.IsSoundPlaying(_copies[i]))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0 && _copies.Count < MaxCopies)
        {
            // Aliases are made from the valid main sound only: an alias of an invalid one crashes.
            var alias = Raylib.LoadSoundAlias(_copies[0]);
            if (Raylib.IsSoundValid(alias))
            {
                _copies.Add(alias);
                slot = _copies.Count - 1;
            }
        }
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < _copies.Count; i++)
            {
                if (_owner[i] < _owner[slot])
                {
                    slot = i;
                }
            }
        }
        _owner[slot] = voice;
        return (_copies[slot], slot);
    }

    public bool Owns(int slot, int voice) => _owner[slot] == voice;

    /// <summary>Sets a copy's pitch; the device rebuilds its resampler for it, so only on a change.</summary>
    public void SetPitch(int slot, float pitch)
    {
        if (_pitch[slot] != pitch)
        {
            _pitch[slot] = pitch;
            Raylib.SetSoundPitch(_copies[slot], pitch);
        }
    }

    public Sound this[int slot] => _copies[slot];

    public void Dispose()
    {
        for (int i = _copies.Count - 1; i >= 1; i--)
        {
            Raylib.StopSound(_copies[i]);
            Raylib.UnloadSoundAlias(_copies[i]);
        }
        Raylib.StopSound(_copies[0]);
        Raylib.UnloadSound(_copies[0]);
        _copies.Clear();
    }
}
