namespace Kiln.Audio;

/// <summary>One clip sounding on a source: its main clip or a one-shot. Kiln's clock moves it on.</summary>
internal sealed class AudioVoice
{
    public required int Id;
    public required AudioSystem System;
    public required AudioSource Source;
    public required AudioClip Clip;
    public bool Loop;
    public bool Stream;
    public bool OneShot;
    public float Scale = 1f;
    public double Position;
    public bool Paused;
}
