namespace Kiln.Scenes;

/// <summary>A scene build spread over frames: stepped once per frame until ready, then finished in one go.</summary>
public interface ISteppedBuild
{
    /// <summary>Does one frame's share of the work; true once only <see cref="Finish"/> remains.</summary>
    bool Step();

    /// <summary>Wakes what was built (Awake, OnEnable); runs once, after the old scenes have gone.</summary>
    void Finish();

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}
