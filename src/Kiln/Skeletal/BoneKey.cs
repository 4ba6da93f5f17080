namespace Kiln.Skeletal;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyCurve
{
    Linear, Stepped, EaseIn, EaseOut, EaseInOut,
}

/// <summary>One key of a bone timeline: a time in seconds and one or two values.</summary>
[Serializable]
public sealed class BoneKey
{
    public float time;
    public float x;
    public float y;
    public KeyCurve curve;
}
