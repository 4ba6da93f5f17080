namespace Kiln.Skeletal;

/// <summary>
/// Plays animations on numbered tracks: each frame <see cref="Update"/> advances every track by
/// its time scale and raises completions, and <see cref="Apply"/> poses a skeleton from its
/// setup pose with the tracks in order (a higher track wins where both key a property).
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData _data;
    private readonly Dictionary<string, Animation> _animations = new();
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData data)
    {
        _data = data;
        foreach (var a in data.animations)
        {
            _animations[a.name] = new Animation(data, a);
        }
    }

    /// <summary>Multiplies every track's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public Animation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>Starts the animation from its beginning on the track, replacing what played there; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = FindAnimation(animationName)
            ?? throw new ArgumentException($"skeleton '{_data.name}' has no animation '{animationName}'", nameof(animationName));
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count)
        {
            _tracks[trackIndex] = null;
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and raises the completions it passes.</summary>
    public void Update(float delta)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null || entry.IsComplete)
            {
                continue;
            }
            float before = entry.TrackTime;
            float after = before + Math.Max(0f, delta * TimeScale * entry.TimeScale);
            entry.TrackTime = after;
            float d = entry.Animation.Duration;
            int completions;
            if (!entry.Loop)
            {
                completions = after >= d ? 1 : 0;
                entry.IsComplete = completions > 0;
            }
            else
            {
                completions = d <= 0f ? 0 : (int)Math.Min(1000, Math.Floor(after / d) - Math.Floor(before / d));
            }
            // A handler may start another animation on this track; later completions are for the old one only.
            for (int c = 0; c < completions && ReferenceEquals(_tracks[i], entry); c++)
            {
                entry.RaiseComplete();
            }
        }
    }

    /// <summary>Poses the skeleton: its setup pose, then every track's animation at its time. World transforms are left to the caller.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        foreach (var entry in _tracks)
        {
            entry?.Animation.Apply(skeleton, entry.AnimationTime);
        }
    }
}
