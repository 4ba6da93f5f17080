using Kiln.Audio;
using Raylib_cs;

namespace Kiln.Desktop.Audio;

/// <summary>
/// A clip fed to the device piece by piece from its samples: music, looped effects and anything
/// started part-way. A loop wraps inside the piece, so it joins sample for sample.
/// </summary>
internal sealed unsafe class StreamVoice : IDisposable
{
    public const int PieceFrames = 4096;

    private readonly AudioClip _clip;
    private readonly bool _loop;
    private readonly short[] _piece;
    private AudioStream _stream;
    private int _cursor;

    private StreamVoice(AudioClip clip, bool loop, AudioStream stream, int startFrame)
    {
        _clip = clip;
        _loop = loop;
        _stream = stream;
        _cursor = startFrame;
        _piece = new short[PieceFrames * clip.channels];
    }

    public static StreamVoice? Open(in AudioVoiceStart start)
    {
        var clip = start.Clip;
        Raylib.SetAudioStreamBufferSizeDefault(PieceFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return null;
        }
        int frame = (int)Math.Clamp(start.Offset * clip.frequency, 0, clip.samples);
        var v = new StreamVoice(clip, start.Loop, stream, frame);
        Raylib.SetAudioStreamVolume(stream, start.Gain);
        Raylib.SetAudioStreamPitch(stream, start.Pitch);
        // Both pieces are queued before it starts.
        v.Refill();
        v.Refill();
        Raylib.PlayAudioStream(stream);
        return v;
    }

    public AudioStream Stream => _stream;

    /// <summary>Fills a piece the device has finished with; one a frame keeps far ahead of playback.</summary>
    public void Refill()
    {
        if (Raylib.IsAudioStreamProcessed(_stream))
        {
            Fill();
            fixed (short* p = _piece)
            {
                Raylib.UpdateAudioStream(_stream, p, PieceFrames);
            }
        }
    }

    private void Fill()
    {
        var pcm = _clip.Pcm;
        int ch = _clip.channels;
        int total = _clip.samples;
        int written = 0;
        while (written < PieceFrames)
        {
            if (_cursor >= total)
            {
                if (!_loop || total == 0)
                {
                    Array.Clear(_piece, written * ch, (PieceFrames - written) * ch);
                    return;
                }
                _cursor = 0;
            }
            int n = Math.Min(PieceFrames - written, total - _cursor);
            pcm.Slice(_cursor * ch, n * ch).CopyTo(_piece.AsSpan(written * ch));
            written += n;
            _cursor += n;
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
    }
}
