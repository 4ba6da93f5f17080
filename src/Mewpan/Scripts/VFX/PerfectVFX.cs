namespace Mewpan;

/// <summary>The flash on a perfect catch.</summary>
public sealed class PerfectVFX : Behaviour
{
    /// <summary>How many times the flash has been played.</summary>
    public int plays;

    protected override void Awake() => transform.localScale = Vector3.One * GameData.BaseScale * GameData.CurGameScale;

    public void Play()
    {
        plays++;
        // Showing the object again restarts its particle bursts.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }
}
