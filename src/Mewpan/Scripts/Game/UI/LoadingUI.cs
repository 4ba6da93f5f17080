namespace Mewpan;

/// <summary>The loading page that covers scene and level loads.</summary>
public sealed class LoadingUI : BaseUI
{
    /// <summary>Fill of the page's progress bar, 0..1.</summary>
    public float progress;

    public void SetProgress(float value) => progress = Mathf.Clamp01(value);
}
