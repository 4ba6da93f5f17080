namespace Kiln.Skeletal;

/// <summary>An animation playing on a track: its time, loop flag, own time scale and completion event.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public Animation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time scale for this entry (0.5: half speed).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started, scaled.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>True once a non-looping entry has reached its end.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The time the animation is shown at: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f)
            {
                return 0f;
            }
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }

    /// <summary>Raised when the animation reaches its end (every loop for a looping entry, once otherwise).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);
}
