namespace Kiln.Audio;

/// <summary>How a voice starts: its clip, whether it loops or is fed in pieces, its gain, pitch and start offset in seconds.</summary>
public readonly record struct AudioVoiceStart(AudioClip Clip, bool Loop, bool Stream, float Gain, float Pitch, double Offset);
