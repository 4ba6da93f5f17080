namespace Kiln.Audio;

/// <summary>Decoded sound data; the audio backend plays it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data)
    {
        this.name = name;
        Data = data;
    }

    public string name { get; }

    /// <summary>The encoded file bytes (the backend detects the format).</summary>
    public byte[] Data { get; }
}
